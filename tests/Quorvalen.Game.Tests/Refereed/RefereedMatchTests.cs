/*
 * Plays refereed matches and checks that the service decides their turns, results and ratings, and
 * that no device learns more of the other's board than play has revealed. Two autoplay games meet
 * through RefereedRooms or through a real SignalR server on the loopback; one test sets an honest
 * game against a CheatingDevice instead. Rules that must hold all through a match are sampled
 * while the games run, since the final state can't show an earlier breach. AssertRating is shared
 * with other test classes and counts from the starting profiles of ALICE and BOB.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Game.Tests.Integration;
using Quorvalen.Rooms.Referee;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Refereed;

public class RefereedMatchTests
{
    [Fact]
    public void TwoAutoplayGames_InARefereedRoom_PlayToTheEnd_WinnerTenUp_LoserSevenDown_NeitherSeesTheOthersLayoutBeforeTheEnd()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            // The service refuses any call outside the refereed match's own: an honest game sends none.
            var refused = new List<string>();
            // Both clients are watched from before the first step, so refusals during matchmaking
            // are collected too. Only "UnknownCall" is ruled out at the end; other reasons for a
            // refusal are let through.
            a.OperationRefused += refused.Add;
            b.OperationRefused += refused.Add;
            // Combined with "and" at each sample, so a single bad frame keeps it false to the end.
            var secrets = true;
            var turns = new HashSet<int>();
            Assert.True(games.RunUntil(games.BothEnded, 1500, () =>
            {
                rooms.Tick(games.First);
                // Sampling stops as soon as either game has ended, because the devices are then
                // told the layouts and knowing every colour is no longer a breach.
                if (games.First.Gm.statusGame != StatusGame.EndGame && games.Second.Gm.statusGame != StatusGame.EndGame)
                    secrets &= RefereedRooms.KnowsOnlyWhatWasRevealed(games.First) && RefereedRooms.KnowsOnlyWhatWasRevealed(games.Second);
                turns.Add(games.First.Gm.numberTurnGame);
            }), $"first {games.First.Gm.statusGame}/{games.First.Gm.Result}, second {games.Second.Gm.statusGame}/{games.Second.Gm.Result}");

            Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
            Assert.True(secrets, "a device knew a colour of the other's board that play had not revealed");
            Assert.DoesNotContain("UnknownCall", refused);
            Assert.True(turns.Count > 10, "a match takes many turns");
            // If the first game did not win, the second is taken as the winner; the next line
            // proves that the pair really is one win and one loss.
            var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
            Assert.Equal(("win", "lose"), (winner.Gm.Result, loser.Gm.Result));
            Assert.Equal(26, winner.Gm.FoundByMe());
            // The same 26 squares are counted from the other side, which shows that both devices
            // followed the reveals alike.
            Assert.Equal(26, loser.Gm.FoundByOpponent());
            Assert.Equal(winner.Gm.numberTurnGame, loser.Gm.numberTurnGame);
            AssertRating(winner, won: true);
            AssertRating(loser, won: false);
            Assert.Equal("BOB", games.First.Gm.nameOpponent);
            Assert.Equal("ALICE", games.Second.Gm.nameOpponent);
        }
    }

    [Fact]
    public void ATurnLeftToRunOut_IsTheServicesToResolve_TheMoverSendsNothing_AndItsCountdownFollowsTheDeadline()
    {
        using var rooms = new RefereedRooms();
        // No autoplay settings are passed, so nobody makes a move and the turn has to run out.
        var (games, a, b) = rooms.TwoGames();
        using (a)
        using (b)
        {
            Assert.True(games.RunUntil(() => Choosing(games.First) || Choosing(games.Second), 60, () => rooms.Tick(games.First)), "a turn");
            // The client is picked together with its game, so that the calls counted below are the
            // mover's own.
            var (mover, line) = Choosing(games.First) ? (games.First, a) : (games.Second, b);
            // Taken once the turn has begun; an unchanged count after it shows that the marks on
            // the board did not come from the mover's device.
            var sent = line.CallsSent;
            var shown = new List<string>();
            // -1 means not seen yet; each time is stored once, at its first sighting, and later
            // frames leave it alone.
            double firstPlayed = -1, revealed = -1;
            Assert.True(games.RunUntil(() => mover.Gm.turnGame == TurnGame.OpponentTurn, 30, () =>
            {
                rooms.Tick(games.First);
                // "is var t" always matches and only names the text. A text is added only when it
                // differs from the last one, so frames showing 15, 15, 14 leave 15, 14 in the
                // list.
                if (mover.Gm.timePerTurnText!.Text is var t && (shown.Count == 0 || shown[^1] != t))
                    shown.Add(t);
                var now = mover.Runtime.Time.RealTime;
                if (firstPlayed < 0 && mover.Gm.EnemyCells.Any(c => c.chooseGO is not null))
                    firstPlayed = now;
                // A marker shows that a move was played, while isChoosed shows that the cell was
                // opened; the gap between the two is the pause measured below.
                if (revealed < 0 && mover.Gm.EnemyCells.Any(c => c.isChoosed))
                    revealed = now;
            }), "the turn handed over");

            // Shown as a turn's end always was: the moves played one a frame, a moment, then the reveal.
            Assert.InRange(revealed - firstPlayed, RefereeLink.TurnEndOpening, RefereeLink.TurnEndOpening + 0.2);

            Assert.Equal(sent, line.CallsSent);
            // The mover picked nothing, yet three cells are open: the service fills the whole
            // budget of the turn.
            Assert.Equal(3, mover.Gm.EnemyCells.Count(c => c.isChoosed));
            Assert.Equal(3, mover.Gm.countMoves);
            // 15 through the lead and the first second, then one a second down to 1, on the service's clock.
            Assert.Equal([.. Enumerable.Range(1, 15).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown.Take(15));
        }

        static bool Choosing(MatchScene g) => g.Gm.turnGame == TurnGame.YourTurn && g.Gm.statusTurnGame == StatusTurnGame.Choosing;
    }

    [Fact]
    public void AfterTheEnd_ShowBoard_PutsThePanelAside_AndShowsTheOpponentsUnfoundSquaresDimmed_WhereTheServiceSaysTheyLay()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            Assert.True(games.RunUntil(games.BothEnded, 1500, () => rooms.Tick(games.First)), "the end");
            // The loser's game is used because the winner has found all 26 squares and would have
            // nothing left to show.
            var loser = games.First.Gm.Result == "lose" ? games.First : games.Second;
            var gm = loser.Gm;
            var button = loser.Find("ShowBoardButton");
            Assert.True(button.ActiveSelf);
            Assert.NotNull(gm.Referee?.OpponentLeaders);
            // Squares with a known colour that were never hit. During play a colour is known only
            // once revealed, so these can come only from the layout told at the end.
            var hiddenBefore = gm.EnemyCells.Count(c => c.idColorBlock != -1 && !c.isChoosedRight);
            Assert.True(hiddenBefore > 0, "the loser had squares left to find, now known");
            Assert.Equal(26, gm.EnemyCells.Count(c => c.idColorBlock != -1));

            // The press is followed by a step before anything is read, so that the game has
            // processed it.
            loser.Host.Press(button);
            loser.Host.Step();
            Assert.True(gm.End.ShowingBoard);
            Assert.False(gm.End.loseUI!.ActiveSelf);
            Assert.Equal("HIDE BOARD", gm.End.showBoardLabel!.Text);
            foreach (var cell in gm.EnemyCells.Where(c => c.idColorBlock != -1 && !c.isChoosedRight))
            {
                Assert.NotNull(cell.block);
                // Compared to three decimals, as the alpha is a float.
                Assert.Equal(OpponentPieces.UnfoundSquareAlpha, cell.block!.Renderer!.Color.A, 3);
            }

            // The same button works as a toggle, so the second press has to bring the panel back
            // and make the squares invisible again.
            loser.Host.Press(button);
            loser.Host.Step();
            Assert.False(gm.End.ShowingBoard);
            Assert.True(gm.End.loseUI!.ActiveSelf);
            Assert.All(gm.EnemyCells.Where(c => c.idColorBlock != -1 && !c.isChoosedRight), c => Assert.Equal(0f, c.block!.Renderer!.Color.A));
        }
    }

    [Fact]
    public void AModifiedClientsOldCallsAndMarksBeyondTheBudget_NeitherEndTheMatchNorGiveALoss_AndTheHonestGameSeesNoHiddenSquare()
    {
        // Both clients belong to one service, which is what lets the honest game and the modified
        // client meet in a room.
        using var rooms = new RefereedRooms();
        using var honestClient = rooms.Service.CreateClient();
        using var cheaterClient = rooms.Service.CreateClient();
        var honest = MatchScene.Open(p => p.NamePlayer = "ALICE", honestClient, seed: 11, autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 });
        honest.Host.Step();
        // The final rating is checked against this value, so the test does not depend on what the
        // profile starts with.
        var elo = honest.Profile.Elo;
        CheatingDevice? cheater = null;
        var secrets = true;
        var wrongEnd = false;
        // At 60 frames a second this allows 1800 s of play. If the limit is reached without a
        // result, the null check after the loop fails.
        for (var frame = 0; frame < 60 * 1800 && honest.Gm.Result is null; frame++)
        {
            honest.Host.Step();
            // The modified client is created only once the honest game is searching, and it takes
            // that game's version so that both connect with the same one.
            if (cheater is null && honest.Gm.statusGame == StatusGame.SearchingForPlayer)
                cheater = new CheatingDevice(cheaterClient, honest.Runtime.Scenes.Active.FindAll<Quorvalen.Game.Net.RoomMatchmaker>()[0].GameVersion);
            // It has no host of its own, so this call is what delivers its pending messages and
            // sends its layout once the six colours and six shapes are in.
            cheater?.Frame();
            rooms.Tick(honest);
            if (honest.Gm.statusGame != StatusGame.EndGame)
                secrets &= RefereedRooms.KnowsOnlyWhatWasRevealed(honest);
            // Whatever the cheater sent, the honest game ends only on the service's word, and then as the board says.
            if (honest.Gm.statusGame == StatusGame.EndGame && cheater is { Result: < 0 })
                wrongEnd = true;
            // Sends one batch as play starts, even if the turn is not its own. A batch adds 10 to
            // the count, so this happens once at most, and not at all if a turn of its own came
            // first.
            if (cheater is { CheatsSent: 0 } && honest.Gm.statusGame == StatusGame.Playing)
                cheater.SendOldCalls();
        }

        Assert.NotNull(cheater);
        Assert.True(honest.Gm.isRefereed);
        // The batch above gives exactly 10, so a higher count needs a second batch, which only a
        // turn of its own can send.
        Assert.True(cheater.CheatsSent > 10, "the cheater had turns of its own");
        Assert.True(secrets, "the honest game knew a colour of the cheater's board that play had not revealed");
        Assert.False(wrongEnd, "the honest game ended before the service said so");
        Assert.NotNull(honest.Gm.Result);
        // The result must agree with the board: whoever won has found all 26 squares, so it can't
        // have come from one of the old calls.
        if (honest.Gm.isLose)
            Assert.Equal(26, honest.Gm.FoundByOpponent());
        else
            Assert.Equal(26, honest.Gm.FoundByMe());
        Assert.Equal(elo + (honest.Gm.isLose ? -7 : 10), honest.Profile.Elo);
        // The result is seen from the device that is told: 0 means that it won itself, 1 that the
        // other player did.
        Assert.Equal(honest.Gm.isLose ? 0 : 1, cheater.Result);
    }

    [Fact]
    public async Task TwoAutoplayGames_InARefereedRoomOfARealSignalRServer_PlayToTheEnd_TenUpSevenDown_AtAHandfulOfCallsATurn()
    {
        var app = await LoopbackRoomServer.StartAsync(new MatchRefereeFactory());
        // The server is stopped in the finally block even when a check fails. The clients are
        // declared inside the try, so they are disposed before that.
        try
        {
            using var a = SignalRRoomClient.Create(RoomServerHost.ListeningUrl(app));
            using var b = SignalRRoomClient.Create(RoomServerHost.ListeningUrl(app));
            var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { MinDelay = 0.05f, MaxDelay = 0.15f, LookAtResultSeconds = 600 });
            var wall = System.Diagnostics.Stopwatch.StartNew();
            // The wall time spent waiting for the server, taken off the clock that paces the
            // games.
            var held = TimeSpan.Zero;
            var secrets = true;
            var playing = false;
            long sentAtStart = 0, callsAtStart = 0;

            // The service's clock is the wall's: game time runs at most a few hundred times as fast, and stands while a
            // client waits on the server, so that the two games stay in step with the wire (as the peer match tests do).
            Assert.True(games.RunUntil(games.BothEnded, 3000, () =>
            {
                var since = wall.Elapsed;
                foreach (var c in new[] { a, b })
                {
                    // Waits at most 5 s for each client and then goes on; a server that stays
                    // silent shows up as a failure of the outer limit.
                    if (c.AwaitsServer)
                        c.WaitForInbox(TimeSpan.FromSeconds(5));
                }

                held += wall.Elapsed - since;
                // Holds the games back when they run ahead. After 2 s of wall time with 0.5 s
                // held, game time may reach 300 * 1.5 = 450 s; beyond that the thread yields until
                // the clock catches up.
                while (games.First.Runtime.Time.Time > 300 * (wall.Elapsed - held).TotalSeconds)
                    Thread.Yield();
                // The counters are read once, at the first sample in which the first game is
                // playing, so traffic before that does not count towards the turns.
                if (!playing && games.First.Gm.statusGame == StatusGame.Playing)
                    (playing, sentAtStart, callsAtStart) = (true, a.WireMessagesSent, a.CallsSent);
                if (games.First.Gm.statusGame != StatusGame.EndGame && games.Second.Gm.statusGame != StatusGame.EndGame)
                    secrets &= RefereedRooms.KnowsOnlyWhatWasRevealed(games.First) && RefereedRooms.KnowsOnlyWhatWasRevealed(games.Second);
            }), $"first {games.First.Gm.statusGame}, second {games.Second.Gm.statusGame}");

            // Per turn of its own (the player moves every other turn): its marks, helps and early ends, and its Submits.
            var ownTurns = Math.Max(1, games.First.Gm.numberTurnGame / 2);
            // The cast keeps the fraction. A match of 24 turns gives 12 of its own, and 54 calls
            // then make 4.5 a turn.
            var callsPerTurn = (a.CallsSent - callsAtStart) / (double)ownTurns;
            var submitsPerTurn = (a.WireMessagesSent - sentAtStart) / (double)ownTurns;
            Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
            Assert.True(secrets, "a device knew a colour of the other's board that play had not revealed");
            var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
            Assert.Equal(("win", "lose"), (winner.Gm.Result, loser.Gm.Result));
            AssertRating(winner, won: true);
            AssertRating(loser, won: false);
            // A handful of marks and helps per turn, and no stream while a player thinks: at most one Submit per call
            // (the pings come on top, every 1.5 s of the wall's time).
            Assert.InRange(callsPerTurn, 1, 12);
            // 15 / 1.5 allows for 10 pings in a full turn of 15 s, so at 4 calls a turn up to 4 +
            // 1 + 10 = 15 Submits pass.
            Assert.InRange(submitsPerTurn, 1, callsPerTurn + 1 + 15 / 1.5);
            Console.WriteLine($"refereed match over SignalR: {callsPerTurn:0.0} calls and {submitsPerTurn:0.0} Submits per own turn, {ownTurns} turns");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// Expects exactly one counted match since the start; any name but ALICE is taken for the
    /// second player. ALICE winning goes from 1012 to 1022 with 5 wins and 1 loss, and BOB losing
    /// goes from 987 to 980 with 2 wins and 7 losses.
    /// </summary>
    internal static void AssertRating(MatchScene game, bool won)
    {
        var first = game.Profile.NamePlayer == "ALICE";
        var (elo, win, lose) = first ? (1012, 4, 1) : (987, 2, 6);
        Assert.Equal(elo + (won ? 10 : -7), game.Profile.Elo);
        Assert.Equal(won ? 10 : -7, game.Profile.ResultEloLastGame);
        Assert.Equal((win + (won ? 1 : 0), lose + (won ? 0 : 1)), (game.Profile.Win, game.Profile.Lose));
    }
}
