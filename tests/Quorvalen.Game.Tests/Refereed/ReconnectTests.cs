/*
 * Checks what becomes of a refereed match when a line is cut, the service stops answering or the
 * server is lost. Each test takes two autoplay games from RefereedRooms, runs them to mid-match,
 * breaks the connection through rooms.Service and then reads notices, results and profiles. While
 * the games run, rooms.Tick has to be called along with them, which is why it is passed as the
 * callback to RunUntil or called by hand after a step. Which of the two a profile belongs to
 * matters, as they start with different ratings.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Integration;

namespace Quorvalen.Game.Tests.Refereed;

public class ReconnectTests
{
    private const string Reconnecting = "RECONNECTING...";
    private const string OpponentReconnecting = "OPPONENT RECONNECTING...";

    /// <summary>
    /// The two rows cut the line of the player whose turn it is and of the player who is waiting.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALineCutMidMatch_IsTakenBack_BothSayWhoIsReconnecting_AndTheMatchEndsWithNoLeaveCharged(bool moverAway)
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            Assert.True(games.RunUntil(() => games.BothPlaying() && games.First.Gm.numberTurnGame >= 4 && Choosing(games), 600, () => rooms.Tick(games.First)), "mid-match");
            var firstMoves = games.First.Gm.turnGame == TurnGame.YourTurn;
            // True when the first game is the one to cut. If the first game moves and moverAway is
            // false, this is false and the waiting second game goes; if the second game moves and
            // moverAway is false, both sides are false, so the waiting first game goes.
            var awayIsFirst = firstMoves == moverAway;
            var (away, present, line) = awayIsFirst ? (games.First, games.Second, a) : (games.Second, games.First, b);
            var turn = away.Gm.numberTurnGame;

            rooms.Service.Cut(line);
            var sawReconnecting = false;
            var sawOpponentReconnecting = "";
            // The opponent's message is part of the condition because the other two parts can
            // already hold right after the cut, before either device has noticed it; without it
            // the loop could end at once.
            Assert.True(games.RunUntil(() => away.Gm.Referee is { IsResuming: false } && away.Gm.Notices.ReconnectTitle is null && sawOpponentReconnecting != "", 60, () =>
            {
                rooms.Tick(games.First);
                // Latched with "or", since the title has to be gone again by the time the loop
                // ends.
                sawReconnecting |= away.Gm.Notices.ReconnectTitle == Reconnecting;
                if (present.Gm.Notices.ReconnectTitle == OpponentReconnecting)
                    sawOpponentReconnecting = present.Gm.Notices.reconnectUI!.GetChild(1).GetComponent<Engine.UIText>()!.Text;
            }), "taken back");

            Assert.True(sawReconnecting, "the away device said it was reconnecting");
            Assert.Contains(" s", sawOpponentReconnecting, StringComparison.Ordinal);
            // The away device comes back into the same turn, so the absence has not cost anyone a
            // turn.
            Assert.Equal(turn, away.Gm.numberTurnGame);
            Assert.True(games.RunUntil(games.BothEnded, 1500, () => rooms.Tick(games.First)), $"away {away.Gm.statusGame}, present {present.Gm.statusGame}");
            // When the first game has no win it is simply taken as the loser; the check on the
            // next line then catches a match that ended without a result for it.
            var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
            Assert.Equal("lose", loser.Gm.Result);
            RefereedMatchTests.AssertRating(winner, won: true);
            RefereedMatchTests.AssertRating(loser, won: false);
            Assert.Equal(26, winner.Gm.FoundByMe());
        }
    }

    [Fact]
    public void AnAbsencePastTheGrace_IsALeave_TheOtherWins_AndTheAbsentOneHearsItOnComingBack()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            Assert.True(games.RunUntil(() => games.BothPlaying() && games.First.Gm.numberTurnGame >= 3, 600, () => rooms.Tick(games.First)), "mid-match");
            rooms.Service.Cut(b);

            // The absent game's device is off (not stepped) past its grace of 20 s.
            for (var i = 0; i < 60 * 25 && games.First.Gm.Result is null; i++)
            {
                // Only the first host is stepped, which makes the other device look switched off.
                // At 60 steps a second the 1500 rounds cover 25 s, leaving 5 s beyond the grace
                // for the result to arrive.
                games.First.Host.Step();
                rooms.Tick(games.First);
            }

            Assert.Equal("win", games.First.Gm.Result);
            Assert.Equal("Your opponent left the match.", games.First.Gm.End.winUI!.GetChild(1).GetComponent<Engine.UIText>()!.Text);
            RefereedMatchTests.AssertRating(games.First, won: true);

            // Now the second host runs alone: the match is already decided, and the returning
            // device only has to ask and be told.
            Assert.True(games.Second.Host.RunUntil(() => games.Second.Gm.Notices.Notice is not null, 30), "the absent one is told");
            Assert.Equal(NoticeKind.AwayTooLong, games.Second.Gm.Notices.Notice);
            // A leave costs 15 points where a match lost on the board costs 7, so 987 becomes 972,
            // and the losses go from 6 to 7.
            Assert.Equal(987 - 15, games.Second.Profile.Elo);
            Assert.Equal(7, games.Second.Profile.Lose);
        }
    }

    // Both lines down and no server answering past the grace (a store the service cannot reach looks the same from
    // here): neither device charges itself; each keeps asking and takes the service's word when it comes back.
    [Fact]
    public void NoServerAnsweringPastTheGrace_ChargesNothingByItself_AndTheServicesWordDecides()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            Assert.True(games.RunUntil(() => games.BothPlaying() && games.First.Gm.numberTurnGame >= 3, 600, () => rooms.Tick(games.First)), "mid-match");
            // Index 0 is the first game and index 1 the second; the loop at the end relies on that
            // order.
            var before = new[] { (games.First.Profile.Elo, games.First.Profile.Lose), (games.Second.Profile.Elo, games.Second.Profile.Lose) };

            // Set before the cuts, so that neither device can get its line back in between.
            rooms.Service.Unreachable = true;
            rooms.Service.Cut(a);
            rooms.Service.Cut(b);
            // The condition is never true and the result is ignored: this only lets the full time
            // pass, the grace and 10 s more.
            games.RunUntil(() => false, RefereeLinkGraceAndThen(10), () => rooms.Tick(games.First));
            foreach (var game in new[] { games.First, games.Second })
            {
                Assert.Null(game.Gm.Notices.Notice);
                Assert.True(game.Profile.HasPendingLeave, "the leave stays pending, not charged");
                Assert.Equal(Reconnecting, game.Gm.Notices.ReconnectTitle);
            }

            rooms.Service.Unreachable = false;
            Assert.True(games.RunUntil(() => games.First.Gm.Notices.Notice is not null && games.Second.Gm.Notices.Notice is not null, 30, () => rooms.Tick(games.First)), "told");
            for (var i = 0; i < 2; i++)
            {
                var game = i == 0 ? games.First : games.Second;
                Assert.Equal(NoticeKind.NotCounted, game.Gm.Notices.Notice);
                Assert.Equal(before[i], (game.Profile.Elo, game.Profile.Lose));
                Assert.False(game.Profile.HasPendingLeave);
            }
        }
    }

    /// <summary>
    /// Built on the link's own constant, so the wait stays longer than the grace if that value
    /// changes.
    /// </summary>
    private static float RefereeLinkGraceAndThen(float seconds) => Quorvalen.Game.Net.RefereeLink.GracePerDrop + seconds;

    [Fact]
    public void AServerLostMidMatch_EndsItCountedForNeither_SaysSo_AndGivesTheHelpsBack()
    {
        using var rooms = new RefereedRooms();
        // A help chance of one half makes both players spend helps early enough in the match for
        // the wait below.
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600, HelpChance = 0.5f });
        using (a)
        using (b)
        {
            // The stocks before any help is spent, which the profiles must show again once the
            // match is not counted.
            var helps = (games.First.Profile.CurrentHelp, games.Second.Profile.CurrentHelp);
            Assert.True(games.RunUntil(() => games.BothPlaying() && games.First.Gm.Helps.maxHelpInGame < 3 && games.Second.Gm.Helps.maxHelpInGame < 3, 900, () => rooms.Tick(games.First)), "helps spent");
            // Makes sure that a help has really left the first player's stock; otherwise the later
            // comparison would pass with nothing given back.
            Assert.True(games.First.Profile.CurrentHelp < helps.Item1);

            rooms.Service.LoseServer();
            Assert.True(games.RunUntil(() => games.First.Gm.Notices.Notice is not null && games.Second.Gm.Notices.Notice is not null, 60, () => rooms.Tick(games.First)), "told");

            // The ratings, wins and losses are the starting figures of the two profiles, so
            // equality means that the match left no trace in them.
            foreach (var (game, elo, win, lose, help) in new[] { (games.First, 1012, 4, 1, helps.Item1), (games.Second, 987, 2, 6, helps.Item2) })
            {
                Assert.Equal(NoticeKind.NotCounted, game.Gm.Notices.Notice);
                Assert.Equal("MATCH NOT COUNTED", game.Gm.Notices.noticeUI!.GetChild(0).GetComponent<Engine.UIText>()!.Text);
                Assert.Contains("server", game.Gm.Notices.NotCountedReason, StringComparison.Ordinal);
                Assert.Equal((elo, win, lose, help), (game.Profile.Elo, game.Profile.Win, game.Profile.Lose, game.Profile.CurrentHelp));
                Assert.False(game.Profile.HasPendingLeave);
                // An uncounted match is neither won nor lost, so the result stays null on both
                // devices.
                Assert.Null(game.Gm.Result);
            }

            // Back in the menu, nothing is settled later either.
            games.RunUntil(() => false, 5, () => rooms.Tick(games.First));
            Assert.Equal((1012, 987), (games.First.Profile.Elo, games.Second.Profile.Elo));
        }
    }

    /// <summary>
    /// True when either game is choosing, as only the player to move is in that state while the
    /// other waits.
    /// </summary>
    private static bool Choosing(TwoGames games) =>
        games.First.Gm.statusTurnGame == StatusTurnGame.Choosing || games.Second.Gm.statusTurnGame == StatusTurnGame.Choosing;
}
