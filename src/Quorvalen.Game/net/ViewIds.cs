namespace Quorvalen.Game.Net;

/// <summary>Fixed networking view identities, the same on both devices.</summary>
public static class ViewIds
{
    /// <summary>The match controller's view.</summary>
    public const int MatchController = 1;

    /// <summary>The local player's own board's view.</summary>
    public const int PlayerBoard = 2;
}
