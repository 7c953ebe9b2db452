namespace Quorvalen.Game.Match;

/// <summary>Status of a match, from waiting for an opponent to its end.</summary>
public enum StatusGame
{
    /// <summary>Connecting; the matchmaking owns the status line.</summary>
    Nothing = 0,

    /// <summary>In a room, waiting for an opponent (or for the bot's time).</summary>
    SearchingForPlayer = 1,

    /// <summary>An opponent is there; waiting for both layouts.</summary>
    Ready = 2,

    /// <summary>Both layouts are in; "START" is shown for just over 2 s.</summary>
    BeforeStarting = 3,

    /// <summary>Turns are being played.</summary>
    Playing = 4,

    /// <summary>The match is over; final for the scene.</summary>
    EndGame = 5,
}
