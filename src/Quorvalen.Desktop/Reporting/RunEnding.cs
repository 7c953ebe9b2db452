namespace Quorvalen.Desktop.Reporting;

/// <summary>Why a run ended, as the report names it.</summary>
public enum RunEnding
{
    /// <summary>The --quit-after time was reached.</summary>
    QuitAfter,

    /// <summary>The game asked to quit.</summary>
    GameQuit,

    /// <summary>The window was closed.</summary>
    WindowClosed,

    /// <summary>The process was told to stop (Ctrl+C, SIGTERM).</summary>
    Signal,

    /// <summary>Not an ending: the run goes on, and a match has just reached its end panel.</summary>
    MatchEnded,
}
