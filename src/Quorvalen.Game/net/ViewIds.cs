namespace Quorvalen.Game.Net;

/// <summary>Fixed networking view identities, the same on both devices.</summary>
public static class ViewIds
{
    /// <summary>The match controller's view.</summary>
    public const int MatchController = 1;

    /// <summary>The local player's own board's view.</summary>
    public const int PlayerBoard = 2;

    /// <summary>The match's view in a refereed room: what the device tells the service, and what the service tells it.</summary>
    public const int Referee = 100;
}
