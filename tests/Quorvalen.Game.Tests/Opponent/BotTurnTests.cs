/*
 * Watches how the bot picks cells during its own turn: the pace of its picks, the strategy of each
 * level, the use of helps and the rise to level 5. Playing fixes the seed, level and helps,
 * StartBotTurn hands the turn over, and RunBotPicks steps frames and lists what appears on the
 * player's board. Staging belongs between the last two, because the first pick may come in the
 * opening frame.
 */
namespace Quorvalen.Game.Tests.Opponent;

public class BotTurnTests
{
    private static BotMatch Playing(int seed, int level, int helps = 0)
    {
        var match = BotMatch.Open(seed: seed);
        match.RunUntilPlaying();
        match.Gm.Bot.SetLevel(level);
        match.Gm.Bot.Arrange(helpsLeft: helps);
        return match;
    }

    [Fact]
    public void TheFirstPickComesInTheOpeningFrame_LaterOnesAfterOneOrTwoSecondsOfThinking()
    {
        var match = Playing(seed: 3, level: 1);
        var gm = match.Gm;
        match.StartBotTurn();
        // The turn has passed but opens only in the next frame, hence the added frame time.
        var openedAt = match.Scene.Runtime.Time.Time + match.Host.FrameTime;
        var picks = match.RunBotPicks();

        Assert.Equal(3, picks.Count);
        Assert.Equal(openedAt, picks[0].At, 6);
        // The counter covers both sides' turns: 2 after the bot's first turn and 4 after its
        // second.
        Assert.Equal(2, gm.numberTurnGame);
        for (var i = 1; i < picks.Count; i++)
            Assert.InRange(picks[i].At - picks[i - 1].At, 1.0 - 1e-6, 2.0 + match.Host.FrameTime);
        Assert.Equal(0, gm.countMoves);

        match.RunUntilTurnBack();
        Assert.Equal(3, match.PlayerCells.Count(c => c.isChoosed));
        Assert.Equal(3, gm.countMoves);

        match.StartBotTurn();
        openedAt = match.Scene.Runtime.Time.Time + match.Host.FrameTime;
        match.Host.Step(); // the opening frame ends with a re-plan, which draws the delay of the first pick
        var delay = gm.Bot.maxTimeBotChoosing;
        Assert.InRange(delay, 1f, 2f);
        var later = match.RunBotPicks();
        // The first pick of this turn must match the delay actually drawn, not just fall between
        // one and two seconds.
        Assert.InRange(later[0].At - openedAt, delay - 1e-6, delay + match.Host.FrameTime);
        Assert.Equal(4, gm.numberTurnGame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Level3_MakesItsSecondChoiceASureHit_OrLosesItOnItsFirstChoice(int seed)
    {
        var match = Playing(seed, level: 3);
        match.StartBotTurn();
        var picks = match.RunBotPicks();

        var first = match.PlayerCells[picks[0].Cell];
        // A normal gap is at most two seconds plus a frame, so a gap under 2.5 s means that no
        // thinking period passed without a choice. With a longer gap or no second pick, the first
        // choice must itself have been the hit.
        if (picks.Count >= 2 && picks[1].At - picks[0].At < 2.5)
            Assert.NotEqual(-1, match.PlayerCells[picks[1].Cell].idColorBlock);
        else
            Assert.NotEqual(-1, first.idColorBlock);
        Assert.False(match.Gm.Bot.isCorrectBlockBot);
    }

    [Fact]
    public void Level4_ChoosesTheLastUnfoundSquareOfAPieceFirst()
    {
        var match = Playing(seed: 12, level: 4);
        var three = match.PieceCells(1);
        match.StartBotTurn();
        // Squares 0 and 2 of the piece count as found, which leaves square 1 as the only one
        // missing.
        match.Played(three[0]);
        match.Played(three[2]);
        var picks = match.RunBotPicks();

        Assert.Equal(three[1].id, picks[0].Cell);
        Assert.False(picks[0].Help);
    }

    [Fact]
    public void Level5_GoesForThePieceTwoSquaresShort_OneSquarePerPick()
    {
        var match = Playing(seed: 13, level: 5);
        var two = match.PieceCells(0);
        match.StartBotTurn();
        var picks = match.RunBotPicks();

        // The piece is taken from its later square in board order to its earlier one.
        Assert.Equal([two[1].id, two[0].id], picks.Take(2).Select(p => p.Cell));
    }

    /// <summary>
    /// The opening frame adds one to the turn count, so 8 becomes turn 9, where helps are still
    /// held back, and 9 becomes turn 10.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void AHelpPick_PlacesNothingBeforeTurn10_AndTheTurnRunsOutItsClock(int turnsBefore, bool helps)
    {
        var match = Playing(seed: 21, level: 2, helps: 3);
        var gm = match.Gm;
        match.StartBotTurn();
        gm.Arrange(turns: turnsBefore);
        // Whatever this opening frame places is already on the board when RunBotPicks takes its
        // starting snapshot, so it is not listed as a pick.
        match.Host.Step();
        var openedAt = match.Scene.Runtime.Time.Time;
        gm.Bot.Arrange(helpNext: true, helpCounts: true);
        var picks = match.RunBotPicks();

        var helped = picks.Count(p => p.Help);
        Assert.Equal(helps, helped > 0);
        Assert.Equal(3 - helped, gm.Bot.maxHelpInGameBot);
        if (!helps)
        {
            Assert.Empty(picks);
            // With nothing placed, the turn can end only by its 15 s clock; 0.1 s is allowed for
            // the frames around it.
            Assert.InRange(match.Scene.Runtime.Time.Time - openedAt, 15 - 0.1, 15);
        }
    }

    /// <summary>
    /// Every pick below is a hit, so 18 earlier hits reach 19 with the first pick, and 17 reach it
    /// with the second.
    /// </summary>
    [Theory]
    [InlineData(18, 1)]
    [InlineData(17, 2)]
    public void AnyLevel_RisesToLevel5InTheReplanWhereProgressReaches19(int hits, int picksToRise)
    {
        var match = Playing(seed: 5, level: 1);
        var gm = match.Gm;
        match.StartBotTurn();
        // With every empty cell already played, the bot can only choose covered ones, which makes
        // progress grow by one per pick.
        foreach (var cell in match.PlayerCells.Where(c => c.idColorBlock == -1))
            match.Played(cell);
        foreach (var cell in match.PlayerCells.Where(c => c.idColorBlock != -1).Take(hits))
            match.Played(cell);

        for (var pick = 1; pick <= 3; pick++)
        {
            var before = match.PlayerCells.Count(c => c.chooseGO is not null);
            match.RunUntil(() => match.PlayerCells.Count(c => c.chooseGO is not null) > before, 3, "a pick");
            // Read in the same frame in which the choice appears, so the new plan must already
            // have raised the level by then.
            Assert.Equal(pick >= picksToRise ? 5 : 1, gm.Bot.levelBot);
        }
    }

    [Fact]
    public void FromTurn20_ALevel2BotHelpsAfterEveryPick_UntilItsThreeHelpsOfTheMatchAreSpent()
    {
        var match = Playing(seed: 8, level: 2, helps: 3);
        var gm = match.Gm;
        var helpsPerTurn = new List<int>();
        for (var turn = 0; turn < 3; turn++)
        {
            match.StartBotTurn();
            // Lifts the count past turn 20 at once, while Max keeps it from going backwards in
            // later rounds.
            gm.Arrange(turns: Math.Max(gm.numberTurnGame, 30));
            var picks = match.RunBotPicks();
            helpsPerTurn.Add(picks.Count(p => p.Help));
            Assert.All(picks.Where(p => p.Help), p => Assert.NotEqual(-1, match.PlayerCells[p.Cell].idColorBlock));
            match.RunUntilTurnBack();
        }

        // The three helps are shared by the whole match: two go in the first turn, the last in the
        // second, and none is left for the third.
        Assert.Equal([2, 1, 0], helpsPerTurn);
        Assert.Equal(0, gm.Bot.maxHelpInGameBot);
    }
}
