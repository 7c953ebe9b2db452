namespace Quorvalen.Game.Menu;

/// <summary>How the automatic player works the menu: the name it types, and after how many matches it quits.</summary>
public sealed class MenuAutoPlaySettings
{
    /// <summary>The name typed into the name dialog of a profile that has none.</summary>
    public string Name { get; init; } = "Autoplayer";

    /// <summary>Matches to play before quitting through the quit dialog; null plays on.</summary>
    public int? Matches { get; init; }

    /// <summary>Seconds of game time between two actions, and after the menu opens.</summary>
    public float ActionGap { get; init; } = 0.6f;

    /// <summary>The run opens in the match scene, so that its first menu visit already follows a match.</summary>
    public bool StartsInMatch { get; init; }

    /// <summary>Menu visits so far in this run; every visit after the first follows a match (every one, when the run
    /// starts in a match).</summary>
    public int MenuVisits { get; set; }

    /// <summary>Matches started by a rematch, which come back to the menu only after the last of them.</summary>
    public int Rematches { get; set; }

    /// <summary>Matches finished so far: one before each menu visit that follows a match, and one per rematch.</summary>
    public int MatchesPlayed => (StartsInMatch ? MenuVisits : Math.Max(0, MenuVisits - 1)) + Rematches;
}
