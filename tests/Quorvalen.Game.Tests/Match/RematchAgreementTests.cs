/*
 * Drives RematchAgreement with times passed in by hand, so the tests need neither a clock nor a
 * network. One test plays scripted steps between two agreements and holds each message in a list
 * until its delivery time; the others check a single agreement, for the states that accept a press
 * and for the moment the offer runs out.
 */
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

public sealed class RematchAgreementTests
{
    /// <summary>
    /// Two sides, A and B, each with its own agreement; a step is "A@t" (A presses at t, the press reaching B at
    /// t + delay), "Aleft@t" (A leaves, B hears it at t + delay) or "tick@t" (both clocks reach t).
    /// </summary>
    [Theory]
    [InlineData("both press", "A@2 B@5", 0.1, "Agreed Agreed")]
    [InlineData("both press at once", "A@4 B@4", 0.1, "Agreed Agreed")]
    [InlineData("one presses, the other leaves", "A@2 Bleft@6", 0.1, "OpponentLeft -")]
    [InlineData("one leaves, the other presses after", "Bleft@3 A@6", 0.1, "OpponentLeft -")]
    [InlineData("one presses, the other never does", "A@2 tick@45", 0.1, "Expired Expired")]
    [InlineData("nobody presses", "tick@31", 0.1, "Expired Expired")]
    [InlineData("a press after the time ran out", "tick@30 A@30.5 B@31", 0.1, "Expired Expired")]
    [InlineData("a press just in time meets one made earlier", "B@3 A@29.95", 0.3, "Agreed Agreed")]
    [InlineData("a late press is told but cannot agree", "A@29.95 tick@30.1 tick@40", 0.3, "Expired Expired")]
    [InlineData("agreed, then the other leaves for the next room", "A@2 B@3 Aleft@3.5", 0.1, "Agreed Agreed")]
    public void BothSidesReachTheSameOutcome(string what, string steps, double delay, string expected)
    {
        var a = new RematchAgreement(0);
        var b = new RematchAgreement(0);
        var inFlight = new List<(double At, Action Deliver)>();
        var bGone = false;

        foreach (var step in steps.Split(' '))
        {
            var (who, at) = (step[..step.IndexOf('@')], double.Parse(step[(step.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            Deliver(inFlight, at);
            switch (who)
            {
                // When Press returns false the guard fails and no case matches, so a refused press
                // sends nothing.
                case "A" when a.Press(at):
                    inFlight.Add((at + delay, () => b.OtherPressed(at + delay)));
                    break;
                case "B" when b.Press(at):
                    inFlight.Add((at + delay, () => a.OtherPressed(at + delay)));
                    break;
                case "Aleft":
                    inFlight.Add((at + delay, b.OtherLeft));
                    break;
                case "Bleft":
                    // B's own state no longer matters once it has left, so the comparison puts "-"
                    // in its place.
                    bGone = true;
                    inFlight.Add((at + delay, a.OtherLeft));
                    break;
                case "tick":
                    a.Tick(at);
                    b.Tick(at);
                    break;
            }
        }

        // Late messages still arrive before the states are compared. In the last row A's leaving
        // reaches B at 3.6, after B agreed at 3, and must not undo that.
        Deliver(inFlight, double.MaxValue);
        Assert.True(expected == $"{a.State} {(bGone ? "-" : b.State.ToString())}", $"{what}: {a.State} {b.State}");
    }

    private static void Deliver(List<(double At, Action Deliver)> inFlight, double until)
    {
        // The due messages are collected first, so removing them inside the loop does not disturb
        // it. Sorting by time keeps messages with equal times in the order they were sent.
        foreach (var due in inFlight.Where(m => m.At <= until).OrderBy(m => m.At).ToList())
        {
            due.Deliver();
            inFlight.Remove(due);
        }
    }

    [Fact]
    public void OnlyAnOpenOrInvitedOfferCanBePressed_AndAPressIsToldOnce()
    {
        var a = new RematchAgreement(100);
        Assert.True(a.CanPress);
        Assert.True(a.Press(101));
        Assert.Equal(RematchState.Waiting, a.State);
        Assert.False(a.CanPress);
        Assert.False(a.Press(102));

        var b = new RematchAgreement(100);
        b.OtherPressed(101);
        Assert.Equal(RematchState.Invited, b.State);
        Assert.True(b.CanPress);
        Assert.True(b.Press(103));
        Assert.Equal(RematchState.Agreed, b.State);
        Assert.True(b.IsSettled);
    }

    [Theory]
    [InlineData(false, 29.9, RematchState.Open)]
    [InlineData(false, 30, RematchState.Expired)]
    [InlineData(true, 39.9, RematchState.Waiting)]
    [InlineData(true, 40, RematchState.Expired)]
    public void TheOfferRunsOutAfterTheWindow_OrTheGraceOnceAsked(bool asked, double at, RematchState state)
    {
        var a = new RematchAgreement(0);
        if (asked)
            a.Press(1);

        // The limit itself already counts as expired: 29.9 is open and 30 is not. The longer limit
        // of 40 runs from the start of the offer, not from the press.
        a.Tick(at);

        Assert.Equal(state, a.State);
    }
}
