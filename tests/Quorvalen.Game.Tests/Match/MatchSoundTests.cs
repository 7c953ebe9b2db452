/*
 * Checks which sounds a match makes and how often, by reading the play counts that GameAudio keeps
 * for each runtime. Tests of a turn take a snapshot of the counts, act, and compare the difference
 * with the expected tally, so sounds made earlier in the match don't matter. The countdown and end
 * panel tests read total counts instead, as they follow a match from its opening. Turns are played
 * against the bot through BotMatch, with real presses on cells and a frame after each.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Sound;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public sealed class MatchSoundTests
{
    /// <summary>
    /// The sounds that the snapshots cover. An unexpected sound from this list fails a comparison,
    /// while one left out of it goes unnoticed. Tally also needs each expected name to be here,
    /// since it increments an existing entry.
    /// </summary>
    private static readonly GameSound[] MatchSounds =
    [
        GameSound.Pick, GameSound.PickWithdrawn, GameSound.Hit, GameSound.Miss, GameSound.PieceWhole, GameSound.YourTurn,
        GameSound.TurnTick, GameSound.Help, GameSound.Victory, GameSound.Defeat,
    ];

    // Each of the player's acts in a turn against the bot, and every match sound it makes, no more: "pick" a free
    // cell, "again" on it (taken back), "help" and then a press of the helped cell, and the reveals of three picks
    // ("hit" a square of the long piece, "miss" an empty cell, "two" both squares of the two-square piece).
    [Theory]
    [InlineData("pick", "Pick")]
    [InlineData("pick again", "Pick PickWithdrawn")]
    [InlineData("help", "Help")]
    [InlineData("help helped", "Help Pick")]
    [InlineData("hit hit miss end", "Pick Pick Pick Hit Miss")]
    [InlineData("miss miss miss end", "Pick Pick Pick Miss")]
    [InlineData("two two hit end", "Pick Pick Pick Hit PieceWhole")]
    public void EachActOfTheTurnSounds_OnceAnEvent(string acts, string expected)
    {
        var match = ChoosingAgainstTheBot();
        var gm = match.Gm;
        // Taken once choosing is open, so the sound that announced this turn is already in the
        // baseline.
        var before = Counts(match);
        // Cells already handed out in this case, so that "miss miss miss" presses three different
        // cells and doesn't take back its own pick.
        var used = new HashSet<int>();
        Table? last = null;
        foreach (var act in acts.Split(' '))
        {
            switch (act)
            {
                // Only "pick" remembers its cell, so "again" has to come after a "pick".
                case "pick": last = Press(match, Free(match, used, c => true)); break;
                case "again": Press(match, last!); break;
                case "help": match.Host.Press("HelpButton"); match.Host.Step(); break;
                case "helped": Press(match, match.EnemyCells.First(c => c.helpGO is not null)); break;
                // Index 5 selects the long piece, which two hits don't complete: "hit hit miss"
                // expects Hit once for both squares and no PieceWhole. Index 0 in the "two" case
                // is the two-square piece, which "two two" does complete.
                case "hit": Press(match, Free(match, used, c => c.idColorBlock == gm.playerParentTable!.listIDColorBlock[5])); break;
                case "miss": Press(match, Free(match, used, c => c.idColorBlock == -1)); break;
                case "two": Press(match, Free(match, used, c => c.idColorBlock == gm.playerParentTable!.listIDColorBlock[0])); break;
                // The reveal comes before the turn passes, so its sounds are counted by then.
                // Stopping here also keeps the next YourTurn out of the difference.
                case "end": match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 10, "the hand-over"); break;
            }
        }

        // Both sides hold an entry for each listed sound, zeros included, so a sound too many
        // fails as surely as one missing.
        Assert.Equal(Tally(expected), Delta(before, Counts(match)));
    }

    [Fact]
    public void ATurnLeftToRunOut_TicksInEachOfItsLastFiveSeconds_AndTheCountdownTurnsToItsWarning()
    {
        var match = ChoosingAgainstTheBot();
        var gm = match.Gm;
        var text = gm.timePerTurnText!;
        var calm = text.Color;
        // Six is the last value before the warning. The frame that follows lets sound and colour
        // react, so the zero count and the calm colour really belong to six seconds.
        match.RunUntil(() => gm.Clock.Countdown == 6, 15, "six seconds left");
        match.Host.Step();
        Assert.Equal(0, GameAudio.Count(match.Scene.Runtime, GameSound.TurnTick));
        Assert.Equal(calm, text.Color);

        match.RunUntil(() => gm.Clock.Countdown == 5, 2, "five seconds left");
        match.Host.Step();
        Assert.Equal(1, GameAudio.Count(match.Scene.Runtime, GameSound.TurnTick));
        Assert.NotEqual(calm, text.Color);

        match.RunUntil(() => gm.statusTurnGame == StatusTurnGame.End, 6, "the end of the turn");
        match.RunUntil(() => gm.turnGame == TurnGame.OpponentTurn, 10, "the hand-over");
        // One tick each at 5, 4, 3, 2 and 1: the first was counted above, and the other four fall
        // before the turn ends.
        Assert.Equal(5, GameAudio.Count(match.Scene.Runtime, GameSound.TurnTick));

        // The bot's own last seconds warn on screen but do not tick: the tick is the player's.
        match.RunUntil(() => gm.turnGame == TurnGame.YourTurn, 30, "the turn back");
        Assert.Equal(5, GameAudio.Count(match.Scene.Runtime, GameSound.TurnTick));
        match.Host.Step(2);
        Assert.Equal(calm, text.Color);
        // Two in the whole match so far: the player's opening turn and the one just handed back.
        Assert.Equal(2, GameAudio.Count(match.Scene.Runtime, GameSound.YourTurn));
    }

    // The bot's picks sound on the player's board as they come, and its reveal sounds once for each outcome shown.
    [Fact]
    public void TheBotsPicksAndItsRevealSoundOnThePlayersBoard()
    {
        var match = BotMatch.Open(seed: 21);
        match.RunUntilPlaying();
        match.StartBotTurn();
        var before = Counts(match);
        var picks = match.RunBotPicks();
        match.RunUntilTurnBack();
        match.Host.Step();

        // The cells of the player's board that the bot chose. Pick must have sounded once for each
        // of them, whereas Hit and Miss sound once per outcome: two hits and an empty cell give
        // Hit 1 and Miss 1.
        var revealed = match.PlayerCells.Where(c => c.isChoosed).ToList();
        var delta = Delta(before, Counts(match));
        Assert.Equal(revealed.Count, delta[GameSound.Pick]);
        Assert.Equal(picks.Count(p => p.Help), delta[GameSound.Help]);
        Assert.Equal(revealed.Any(c => c.idColorBlock != -1) ? 1 : 0, delta[GameSound.Hit]);
        Assert.Equal(revealed.Any(c => c.idColorBlock == -1) ? 1 : 0, delta[GameSound.Miss]);
        Assert.Equal(1, delta[GameSound.YourTurn]);
    }

    [Theory]
    [InlineData(false, GameSound.Victory)]
    [InlineData(true, GameSound.Defeat)]
    public void TheEndPanelSoundsTheResult_Once(bool lose, GameSound sound)
    {
        var match = MatchScene.Open();
        match.Host.Step();
        match.Gm.Arrange(lose: lose);
        match.Gm.SetEndGame();
        // The sound belongs to the panel, not to the end of the game, so nothing may be heard 1.4
        // seconds after SetEndGame. By 3.4 seconds it has played exactly once.
        match.Host.RunFor(1.4);
        Assert.Equal(0, GameAudio.Count(match.Runtime, sound));
        match.Host.RunFor(2);
        Assert.Equal(1, GameAudio.Count(match.Runtime, sound));
        Assert.Equal(0, GameAudio.Count(match.Runtime, lose ? GameSound.Victory : GameSound.Defeat));
    }

    /// <summary>
    /// Returns only when CanChooseNow holds, so the first press of a test falls inside the choosing
    /// phase.
    /// </summary>
    private static BotMatch ChoosingAgainstTheBot()
    {
        var match = BotMatch.Open(seed: 17);
        match.RunUntilPlaying();
        match.RunUntil(() => match.Gm.CanChooseNow, 10, "the player's choosing");
        return match;
    }

    /// <summary>
    /// Finds the first enemy cell that is neither revealed, picked nor marked by a help and that
    /// meets the condition. It enters the cell in the used set at once, before any press. First
    /// throws if no cell fits, which stops the test there.
    /// </summary>
    private static Table Free(BotMatch match, HashSet<int> used, Func<Table, bool> fits)
    {
        var cell = match.EnemyCells.First(c => !c.isChoosed && c.chooseGO is null && c.helpGO is null && !used.Contains(c.id) && fits(c));
        used.Add(cell.id);
        return cell;
    }

    /// <summary>
    /// Hands the cell back so that a caller can press the same one again. The frame makes each
    /// press an event of its own.
    /// </summary>
    private static Table Press(BotMatch match, Table cell)
    {
        match.Host.Press(cell.GameObject);
        match.Host.Step();
        return cell;
    }

    private static Dictionary<GameSound, int> Counts(BotMatch match) =>
        MatchSounds.ToDictionary(s => s, s => GameAudio.Count(match.Scene.Runtime, s));

    private static Dictionary<GameSound, int> Delta(Dictionary<GameSound, int> before, Dictionary<GameSound, int> after) =>
        MatchSounds.ToDictionary(s => s, s => after[s] - before[s]);

    /// <summary>
    /// Starts every listed sound at zero, to match the shape Delta returns. "Pick Pick Pick Miss"
    /// becomes Pick 3, Miss 1 and 0 for the rest. A misspelt name throws in Enum.Parse.
    /// </summary>
    private static Dictionary<GameSound, int> Tally(string sounds)
    {
        var tally = MatchSounds.ToDictionary(s => s, _ => 0);
        foreach (var s in sounds.Split(' '))
            tally[Enum.Parse<GameSound>(s)]++;
        return tally;
    }
}
