/*
 * Follows the switch from searching for a player to playing a bot: when it happens, what prevents
 * or delays it, what the screen then shows, and how the bot's board is laid out and handed over.
 * The tests run a match alone in its room and watch the search timer, the bot flag and the match
 * status frame by frame. Several record a value in the last frame before a change, because the
 * change itself resets or destroys what they need.
 */
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Opponent;

public class BotSwitchTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void TheBotComes_InTheFirstFrameThatTheWaitReaches15PlusTheExtra(float extra)
    {
        // A quarter second is exact in binary, so the timer adds up without rounding and can be
        // compared for equality below.
        var match = BotMatch.Open(frameTime: 0.25);
        var gm = match.Gm;
        gm.Arrange(extraWaitingBot: extra);
        match.RunUntil(() => gm.playerParentTable!.isFinishHoldAllBlock, 14, "the player's layout");
        var searchedBefore = 0f;
        // The switch sets the timer back to 0, so its last searching value has to be caught on the
        // way. With an extra of 3 the bot comes at 18, and the value caught is 17.75.
        match.RunUntil(() =>
        {
            if (!gm.isBot)
                searchedBefore = gm.time;
            return gm.isBot;
        }, 30, "the bot");

        Assert.Equal(15f + extra - 0.25f, searchedBefore);
        Assert.Equal(StatusGame.Ready, gm.statusGame);
        Assert.Equal(0f, gm.time);
        Assert.True(match.Client.ClosedRoom);
        Assert.True(gm.tableBot!.ActiveSelf);
    }

    [Theory]
    [InlineData(RoomDisconnectCause.ConnectionLost)]
    [InlineData(RoomDisconnectCause.ServerShutdown)]
    public void AConnectionEndingWhileSearching_GoesOnHereToTheBot_WithNoNoticeOverIt(RoomDisconnectCause cause)
    {
        var match = BotMatch.Open(frameTime: 0.25);
        var gm = match.Gm;
        gm.Arrange(extraWaitingBot: 0);
        // The layout must be finished and the search still running when the connection ends, so
        // the drop falls in the waiting phase itself.
        match.RunUntil(() => gm.playerParentTable!.isFinishHoldAllBlock && gm.statusGame == StatusGame.SearchingForPlayer, 14, "the search");
        match.Client.RaiseConnectionEnd(cause);
        match.Host.Step();
        Assert.True(gm.isOffline);
        Assert.Null(gm.Notices.Notice);
        Assert.False(gm.Notices.noticeUI!.ActiveSelf);
        Assert.Equal(GameManager.OfflineText, gm.statusNetworkText!.Text);

        match.RunUntil(() => gm.isBot, 30, "the bot");
        // The timer restarts at the switch, so at most one frame may have been counted since.
        Assert.True(gm.time <= 0.25f, "the search keeps its clock: the bot comes at 15 s");
        Assert.Null(gm.Notices.Notice);
        Assert.True(gm.tableBot!.ActiveSelf);
    }

    [Fact]
    public void NoBotBeforeTheLocalLayoutIsAccepted_ThenInTheVeryNextFrame()
    {
        // In the room, but the piece set comes only when the join notice does: the board has nothing to place.
        var match = BotMatch.Open(join: false);
        var gm = match.Gm;
        match.Client.InRoom = true;
        // Runs well past 20 s, the longest wait used in the timing test above, so only the
        // unfinished layout can be holding the bot back.
        match.Host.RunFor(25);
        Assert.Equal(StatusGame.SearchingForPlayer, gm.statusGame);
        Assert.False(gm.isBot);
        Assert.False(gm.tableBot!.ActiveSelf);

        match.Client.RaiseJoinedRoom();
        match.RunUntil(() => gm.playerParentTable!.isFinishHoldAllBlock, 15, "the player's layout");
        Assert.False(gm.isBot);
        // The wait ran out long ago, so one frame after the layout is accepted must be enough.
        match.Host.Step();
        Assert.True(gm.isBot);
        Assert.Equal(StatusGame.Ready, gm.statusGame);
    }

    [Fact]
    public void AHumanAlreadyInTheRoom_TakesPrecedenceOverTheBot()
    {
        var match = BotMatch.Open(frameTime: 0.25);
        var gm = match.Gm;
        gm.Arrange(extraWaitingBot: 0);
        // Stops one 0.25 s frame short of 15, so the second player appears in the very frame in
        // which the bot would come.
        match.RunUntil(() => gm.time >= 14.75f, 20, "the end of the wait");
        match.Client.PlayerCount = 2;
        match.Host.Step();

        Assert.Equal(StatusGame.Ready, gm.statusGame);
        Assert.False(gm.isBot);
        Assert.False(gm.tableBot!.ActiveSelf);
        // A level still at 0 shows that no bot profile was applied.
        Assert.Equal(0, gm.Bot.levelBot);
    }

    [Fact]
    public void TheSwitch_ShowsTheDrawnProfileAndLevel_AndLeavesTheReceivedProfileAlone()
    {
        var match = BotMatch.Open(seed: 31);
        var gm = match.Gm;
        match.RunUntil(() => gm.isBot, 40, "the bot");

        Assert.Equal(match.Scene.Runtime.Instances.Get<DatabaseManager>()!.currentName, gm.nameOpponentText!.Text);
        Assert.NotEqual("", gm.nameOpponentText.Text);
        var elo = System.Text.RegularExpressions.Regex.Match(gm.eloOpponentText!.Text, "^ELO: ([0-9]+)$");
        var record = System.Text.RegularExpressions.Regex.Match(gm.winLoseOpponentText!.Text, "^W:([0-9]+) - L:([0-9]+)$");
        Assert.True(elo.Success && record.Success, gm.eloOpponentText.Text + " " + gm.winLoseOpponentText.Text);
        // The profile is rebuilt from the wins and losses on screen, so the rating shown and the
        // bot's level must both follow from that same record.
        var profile = new BotProfile(int.Parse(record.Groups[1].Value), int.Parse(record.Groups[2].Value));
        Assert.Equal(profile.Rating, int.Parse(elo.Groups[1].Value));
        Assert.Equal(profile.Level, gm.Bot.levelBot);
        // The drawn profile goes to the labels only; the fields for a received profile stay at
        // their empty values.
        Assert.Equal("", gm.nameOpponent);
        Assert.Equal(0, gm.eloOpponent);
    }

    [Fact]
    public void TheBotBoard_PlacesThePlayersOwnPieceSetElsewhere_HandsItOverLocally_AndGoesASecondLater()
    {
        var match = BotMatch.Open(seed: 5);
        var gm = match.Gm;
        var player = gm.playerParentTable!;
        match.RunUntil(() => gm.isBot, 40, "the bot");
        // Counted from the bot's arrival, so the comparison at the end shows that its layout and
        // start sent nothing to the room.
        var sentBefore = match.Client.Sent.Count;
        var bot = gm.tableBot!.GetComponent<ParentTable>()!;
        match.RunUntil(() => bot.isFinishHoldAllBlock, 15, "the bot's layout");

        // Both boards must hold the same list objects, not equal copies.
        Assert.Same(player.listIDColorBlock, bot.listIDColorBlock);
        Assert.Same(player.listTypeBlock, bot.listTypeBlock);
        for (var k = 0; k < 6; k++)
        {
            var mine = ParentTable.SquaresOf(player.PieceAt(k)).ToList();
            var its = ParentTable.SquaresOf(bot.PieceAt(k)).ToList();
            // Squares are compared in sequence, so SquaresOf has to yield them in the same order
            // for both boards.
            Assert.Equal(mine.Select(s => s.GameObject.LocalPosition), its.Select(s => s.GameObject.LocalPosition));
            Assert.Equal(mine.Select(s => (s.idColorBlock, s.Renderer!.Sprite)), its.Select(s => (s.idColorBlock, s.Renderer!.Sprite)));
        }

        // The layout and pieces are copied into lists now, because the bot's board and its pieces
        // are destroyed before the checks at the end.
        var botLayout = bot.listTable.Select(c => c.idColorBlock).ToList();
        var botPieces = Enumerable.Range(0, 6).Select(k => bot.PieceAt(k)!).ToList();
        match.RunUntil(() => !bot.onceTime3, 1, "the bot board's hand-off");
        var handedOverAt = match.Scene.Runtime.Time.Time;
        Assert.Equal(botLayout, match.EnemyCells.Select(c => c.idColorBlock));
        Assert.NotNull(gm.Pieces.block62Enemy);

        var lastFrameBefore = handedOverAt;
        // Keeps the time of the last frame without the flag. Together with the start time this
        // brackets the delay: that frame must lie under one second after the hand-off, and the
        // next at or just over it.
        match.RunUntil(() =>
        {
            if (!gm.isStartGame)
                lastFrameBefore = match.Scene.Runtime.Time.Time;
            return gm.isStartGame;
        }, 2, "the start flag");
        var startedAt = match.Scene.Runtime.Time.Time;
        // The small tolerance absorbs rounding from adding up many frame times of 1/60 s.
        Assert.InRange(startedAt - handedOverAt, 1.0 - 1e-5, 1.0 + match.Host.FrameTime);
        Assert.True(lastFrameBefore - handedOverAt < 1.0 - 1e-5);
        Assert.True(gm.tableBot.IsDestroyed);
        Assert.All(botPieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(StatusGame.Ready, gm.statusGame);

        match.Host.Step();
        Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);
        Assert.Equal(sentBefore, match.Client.Sent.Count);
        Assert.Equal(0, player.countFisnishHoldAllBlock);
    }

    [Fact]
    public void ALateJoiner_CannotOverwriteTheBotsLayoutNamesOrBudget()
    {
        var match = BotMatch.Open(seed: 9);
        var gm = match.Gm;
        match.RunUntil(() => gm.isStartGame, 60, "the start against the bot");
        // ToList takes a snapshot; a lazy query would be read again at the end and compare the
        // board with itself.
        var layout = match.EnemyCells.Select(c => c.idColorBlock).ToList();
        var botName = gm.nameOpponentText!.Text;
        var sentBefore = match.Client.Sent.Count;

        // Only the count changes and no join notice is raised; the calls below then play the part
        // of the late joiner.
        match.Client.PlayerCount = 2;
        match.Client.Receive(ViewIds.PlayerBoard, RemoteCalls.CountFinishHoldAllBlock.Name);
        // Sends colour id 0 for all 49 cells, which would be a plainly different layout if it were
        // taken.
        for (var id = 0; id < 49; id++)
            match.Client.Receive(ViewIds.PlayerBoard, RemoteCalls.HandleIDTableIDColorEnemy.Name, RemoteCallArg.Int(id), RemoteCallArg.Int(0));
        match.Client.Receive(ViewIds.MatchController, RemoteCalls.HandleInformationForOpponent.Name,
            RemoteCallArg.Text("Intruder"), RemoteCallArg.Int(2000), RemoteCallArg.Int(1), RemoteCallArg.Int(1));
        match.Client.Receive(ViewIds.MatchController, RemoteCalls.HandleCountMoves.Name, RemoteCallArg.Int(-1));
        // Thirty frames leave half a second for an effect that does not show at once.
        match.Host.Step(30);

        Assert.Equal(layout, match.EnemyCells.Select(c => c.idColorBlock));
        Assert.Equal(botName, gm.nameOpponentText.Text);
        Assert.Equal(3, gm.countMoves);
        Assert.Equal(0, gm.playerParentTable!.countFisnishHoldAllBlock);
        Assert.Equal(sentBefore, match.Client.Sent.Count);
        Assert.NotEqual(StatusGame.EndGame, gm.statusGame);
    }
}
