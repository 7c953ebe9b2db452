using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public sealed class BoardMarksTests
{
    // The marks drawn on a board now, by cell: a hit's target, a miss's cross.
    private static HashSet<(int Cell, string Mark)> Drawn(GameRuntime rt, IEnumerable<Table> cells)
    {
        rt.RebuildDrawList(evenIfUnchanged: true);
        var marks = new HashSet<(int, string)>();
        foreach (var cell in cells)
        {
            var at = new Vector2(cell.Position.X, cell.Position.Y);
            foreach (var item in rt.DrawList)
            {
                if (item.Kind == DrawKind.WorldSprite && item.Sprite?.Name is "marker-right" or "marker-wrong" && item.Color.A > 0.99f
                    && Vector2.Distance(item.Center, at) < 0.01f)
                    marks.Add((cell.id, item.Sprite.Name == "marker-right" ? "hit" : "miss"));
            }
        }

        return marks;
    }

    private static HashSet<(int, string)> Revealed(IEnumerable<Table> cells) =>
        cells.Where(c => c.isChoosed).Select(c => (c.id, c.idColorBlock == -1 ? "miss" : "hit")).ToHashSet();

    // After a turn each way, every phase of the next turns shows the same marks on each board: the opponent's hits
    // and misses on the player's board, the player's on the opponent's, whoever is moving and whatever covers the
    // player's board in the player's own turn.
    [Fact]
    public void BothBoardsShowTheirHitsAndMisses_TheSameWayInEveryPhase()
    {
        var match = BotMatch.Open(seed: 23);
        var rt = match.Scene.Runtime;
        var gm = match.Gm;
        match.RunUntilPlaying();
        match.StartBotTurn();
        match.RunBotPicks();
        match.RunUntilTurnBack();
        var own = Revealed(match.PlayerCells);
        var theirs = Revealed(match.EnemyCells);
        Assert.NotEmpty(own);
        Assert.NotEmpty(theirs);

        var phases = new List<string>();
        void Check(string phase)
        {
            phases.Add(phase);
            Assert.Equal(own, Drawn(rt, match.PlayerCells));
            Assert.Equal(theirs, Drawn(rt, match.EnemyCells));
        }

        Check("hand-over to the player");
        match.RunUntil(() => gm.statusTurnGame == StatusTurnGame.Choosing, 5, "the player's choosing");
        match.Host.Step();
        Assert.True(gm.playerParentTable!.supportTable!.ActiveInHierarchy);
        Check("the player's choosing, the support board over the player's board");
        gm.SetEndTurnDuringYourTurn();
        match.Host.Step();
        Check("the player's end of turn");
        match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 10, "the hand-over");
        theirs = Revealed(match.EnemyCells);
        match.Host.RunFor(0.5);
        Check("the bot's turn");
        Assert.Equal(4, phases.Count);
    }

    // A lost match ends with every one of the player's squares marked as found, not looking as it did before play.
    [Fact]
    public void AtTheEndOfALostMatch_TheBoardShowsAllTwentySixHits()
    {
        var match = BotMatch.Open(seed: 102, autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 });
        match.RunUntil(() => match.Gm.Result is not null, 1800, "the end of the match");
        Assert.Equal("lose", match.Gm.Result);
        var drawn = Drawn(match.Scene.Runtime, match.PlayerCells);
        Assert.Equal(26, drawn.Count(m => m.Mark == "hit"));
        Assert.Equal(Revealed(match.PlayerCells), drawn);
        Assert.Equal("26/26", match.Gm.Found.foundByOpponentText!.Text);
    }

    // The score on the cards: each player's found squares, after each reveal, on both devices of a two-player match.
    [Fact]
    public void TheFoundCountersShowEachPlayersFinds_AfterEachReveal_OnBothDevices()
    {
        using var pair = new PlayingPair();
        Assert.Equal(("0/26", "0/26"), Found(pair.Mover));
        pair.RunUntilMoverChooses();
        var hits = pair.Mover.Gm.EnemyCells.Where(c => c.idColorBlock != -1).Take(2).ToList();
        var miss = pair.Mover.Gm.EnemyCells.First(c => c.idColorBlock == -1);
        foreach (var cell in hits.Append(miss))
            pair.Tap(cell.id);
        Assert.Equal(("0/26", "0/26"), Found(pair.Mover));
        pair.RunUntil(() => pair.Other.Gm.turnGame == TurnGame.YourTurn, 10, "the hand-over");
        pair.Step(2);

        Assert.Equal(("2/26", "0/26"), Found(pair.Mover));
        Assert.Equal(("0/26", "2/26"), Found(pair.Other));
        Assert.Equal((2, 2), (pair.Mover.Gm.FoundByMe(), pair.Other.Gm.FoundByOpponent()));
    }

    [Fact]
    public void AgainstTheBot_TheCountersFollowBothReveals()
    {
        var match = BotMatch.Open(seed: 29);
        match.RunUntilPlaying();
        match.StartBotTurn();
        var mine = match.Gm.FoundByMe();
        match.RunBotPicks();
        match.RunUntilTurnBack();
        var theirs = match.PlayerCells.Count(c => c.isChoosedRight);
        Assert.Equal(mine + "/26", match.Gm.Found.foundByMeText!.Text);
        Assert.Equal(theirs + "/26", match.Gm.Found.foundByOpponentText!.Text);
    }

    private static (string Mine, string Theirs) Found(MatchScene game) =>
        (game.Gm.Found.foundByMeText!.Text, game.Gm.Found.foundByOpponentText!.Text);

    // Every point of the help control answers a press: its round "?" and its counter alike.
    [Theory]
    [InlineData("HelpMark")]
    [InlineData("HelpCount")]
    [InlineData("HelpUI")]
    public void TheWholeHelpControlAnswers(string part)
    {
        var match = BotMatch.Open(seed: 31);
        match.RunUntilPlaying();
        match.RunUntil(() => match.Gm.CanChooseNow, 10, "the player's choosing");
        match.Host.Press(match.Scene.Find(part));
        match.Host.Step();
        Assert.Equal(2, match.Gm.Helps.maxHelpInGame);
        Assert.Single(match.EnemyCells, c => c.helpGO is not null);
    }
}
