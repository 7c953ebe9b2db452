/*
 * Sends profile claims to the referee and checks that a valid one reaches the other seat
 * unchanged, while an invalid one is refused with ProfileInvalid and sends nothing to either seat.
 * The last argument of the call is the stored help pool, which is not passed on and sets how many
 * helps the player gets.
 */
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Tests.Referee;

/// <summary>What a player claims about itself reaches the opponent only in range and shape.</summary>
public sealed class ProfileClaimsTests
{
    public static TheoryData<string, int, int, int, bool> Claims => new()
    {
        // A lone half of a surrogate pair: InlineData would not carry it as it is.
        { "Bob" + '\uD800', 1000, 0, 0, false },
        { '\uDC00' + "Bob", 1000, 0, 0, false },
    };

    /// <summary>
    /// The cases sit on both sides of the limits: names of 3 and 12 characters pass, 2 and 13 do
    /// not. The data is not enumerated at discovery, so that the lone surrogates need not survive
    /// being serialised by the test runner.
    /// </summary>
    [Theory]
    [MemberData(nameof(Claims), DisableDiscoveryEnumeration = true)]
    [InlineData("Bob", 1000, 0, 0, true)]
    [InlineData("PLAYER#12345", 1000, 0, 0, true)]
    [InlineData("Zoë 😀", 985, 3, 5, true)]
    [InlineData("Bo", 1000, 0, 0, false)]
    [InlineData("ThirteenChars", 1000, 0, 0, false)]
    [InlineData("   ", 1000, 0, 0, false)]
    [InlineData("Bob\n", 1000, 0, 0, false)]
    [InlineData("Bo\u200Bb", 1000, 0, 0, false)]
    [InlineData("Bob", 100_001, 0, 0, false)]
    [InlineData("Bob", -100_001, 0, 0, false)]
    [InlineData("Bob", 1000, -1, 0, false)]
    [InlineData("Bob", 1000, 0, -1, false)]
    [InlineData("Bob", 1000, 10_000_001, 0, false)]
    public void Reaches_the_opponent_only_when_it_holds(string name, int rating, int wins, int losses, bool shown)
    {
        var match = new MatchDriver();
        match.Event(RefereeEventKind.Seated, 0);
        // Seated before the claim is made, so that there is an opponent who could hear it.
        match.Event(RefereeEventKind.Seated, 1);

        var step = match.Call(0, MatchCalls.Profile, name, rating, wins, losses, 30);

        if (shown)
        {
            Assert.Null(step.Refusal);
            Assert.Equal([$"OpponentProfile({name},{rating},{wins},{losses})"], match.LastTo(1));
        }
        else
        {
            Assert.Equal(MatchCodes.ProfileInvalid, step.Refusal);
            Assert.Empty(step.Messages);
        }
    }

    /// <summary>
    /// The pool is held between 0 and 3: 30 gives 3, 2 stays 2, and -4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(30, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    public void The_helps_of_a_match_are_the_stored_pool_up_to_three(int pool, int helps)
    {
        var match = new MatchDriver();
        match.Event(RefereeEventKind.Seated, 0);

        match.Call(0, MatchCalls.Profile, "Carol", 1000, 0, 0, pool);

        Assert.Equal(helps, match.Decoded.Seats[0].HelpsLeft);
    }
}
