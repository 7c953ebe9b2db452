namespace Quorvalen.Game.Match;

/// <summary>
/// Whether two players who have just finished play again: each side keeps one of these, fed by its own press, the
/// other's press (a remote call), the other leaving, and its clock. Both pressing within <see cref="Window"/> agrees.
/// A side that has pressed waits <see cref="Grace"/> longer than one that has not, so that a press made just before
/// the other side's time runs out cannot leave one side agreed and the other not, unless the press is more than
/// the grace late on the wire.
/// </summary>
public sealed class RematchAgreement
{
    /// <summary>Seconds from the end panel in which both must press.</summary>
    public const double Window = 30;

    /// <summary>Seconds more that a side which has pressed waits for the other's press.</summary>
    public const double Grace = 10;

    private readonly double openedAt;

    /// <summary>An offer opened at <paramref name="now"/> (seconds of an unscaled clock).</summary>
    public RematchAgreement(double now) => openedAt = now;

    public RematchState State { get; private set; } = RematchState.Open;

    /// <summary>Whether REMATCH does anything now.</summary>
    public bool CanPress => State is RematchState.Open or RematchState.Invited;

    /// <summary>Whether the outcome is known: agreed, or no rematch.</summary>
    public bool IsSettled => State is RematchState.Agreed or RematchState.OpponentLeft or RematchState.Expired;

    /// <summary>This player presses REMATCH at <paramref name="now"/>; true when the other side must be told.</summary>
    public bool Press(double now)
    {
        Tick(now);
        switch (State)
        {
            case RematchState.Open:
                State = RematchState.Waiting;
                return true;
            case RematchState.Invited:
                State = RematchState.Agreed;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The other player's press has arrived at <paramref name="now"/>.</summary>
    public void OtherPressed(double now)
    {
        Tick(now);
        State = State switch
        {
            RematchState.Open => RematchState.Invited,
            RematchState.Waiting => RematchState.Agreed,
            _ => State,
        };
    }

    /// <summary>The other player has left the room. Once agreed it goes on to the next room, so that changes nothing.</summary>
    public void OtherLeft()
    {
        if (!IsSettled)
            State = RematchState.OpponentLeft;
    }

    /// <summary>Lets time run out at <paramref name="now"/>.</summary>
    public void Tick(double now)
    {
        var elapsed = now - openedAt;
        if ((State is RematchState.Open or RematchState.Invited && elapsed >= Window)
            || (State == RematchState.Waiting && elapsed >= Window + Grace))
            State = RematchState.Expired;
    }
}
