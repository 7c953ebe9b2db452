namespace Quorvalen.Game.Menu;

/// <summary>A friend code given when the game was started (--friend): the menu plays it as if it had been typed on
/// the friend screen, and the automatic player types it there.</summary>
public sealed class FriendLaunch
{
    public FriendLaunch(string code) => Code = code;

    /// <summary>The code, already read (<see cref="Net.FriendCode.Read"/>).</summary>
    public string Code { get; }

    /// <summary>Whether the menu has played it already; without automatic play it does so on its first visit only.</summary>
    public bool Played { get; set; }
}
