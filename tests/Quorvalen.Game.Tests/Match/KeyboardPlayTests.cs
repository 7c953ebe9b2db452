using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Sound;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public sealed class KeyboardPlayTests
{
    private static MatchKeyboard Keyboard(BotMatch match) => match.Scene.Find("Keyboard").GetComponent<MatchKeyboard>()!;

    // A whole match against the bot with no pointer at all: the arrows walk the cursor to a free cell, Enter or Space
    // picks it, H asks for helps, E ends a turn early, one pick is taken back, and Enter on the end panel goes home.
    [Fact]
    public void AWholeMatchIsPlayedFromTheKeyboard()
    {
        var match = BotMatch.Open(seed: 41);
        var rt = match.Scene.Runtime;
        var gm = match.Gm;
        var keys = Keyboard(match);
        match.RunUntilPlaying();
        var (withdrawn, endedEarly, helps, space, frame) = (false, false, 0, false, 0);
        Assert.True(match.Host.RunUntil(() =>
        {
            if (gm.Result is not null || !gm.CanChooseNow || ++frame % 4 != 0)
                return gm.Result is not null;
            var chosenThisTurn = match.EnemyCells.Count(c => c.chooseGO is not null && !c.isChoosed);
            if (helps < 2 && gm.countMoves == 3 && gm.Helps.countHelpUsed == 0 && chosenThisTurn == 0)
            {
                helps++;
                match.Host.Type("h");
                return false;
            }

            if (!endedEarly && chosenThisTurn == 1 && gm.numberTurnGame > 4)
            {
                endedEarly = true;
                match.Host.Type("E");
                return false;
            }

            var target = match.EnemyCells.FirstOrDefault(c => c.helpGO is not null)
                ?? match.EnemyCells.First(c => !c.isChoosed && c.chooseGO is null);
            if (!withdrawn && chosenThisTurn == 1 && gm.countMoves == 2)
                target = match.EnemyCells.First(c => c.chooseGO is not null && !c.isChoosed);
            if (!keys.CursorShown || keys.CursorCell != target.id)
            {
                match.Host.PressKey(Toward(keys.CursorCell, target.id));
                return false;
            }

            if (target.chooseGO is not null)
                withdrawn = true;
            if (space = !space)
                match.Host.Type(" ");
            else
                match.Host.PressKey(InputEventKind.Enter);
            return false;
        }, 1800), "the end of the match");

        Assert.True(withdrawn && endedEarly);
        Assert.Equal(1, gm.Helps.maxHelpInGame);
        Assert.Equal(1, GameAudio.Count(rt, GameSound.PickWithdrawn));
        Assert.True(gm.FoundByMe() > 10, "the picks found squares");

        match.Host.Step();
        match.Host.PressKey(InputEventKind.Enter);
        match.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, rt.Scenes.Active.Name);
    }

    // One step of the cursor from one cell towards another: the row first, then the column.
    private static InputEventKind Toward(int from, int to) =>
        to / 7 < from / 7 ? InputEventKind.Up
        : to / 7 > from / 7 ? InputEventKind.Down
        : to % 7 < from % 7 ? InputEventKind.Left
        : InputEventKind.Right;

    // The cursor moves by the arrows within the board, shows from the first key, and goes when the pointer is used or
    // Tab marks a button; over a dialog the arrows and Enter are the dialog's.
    [Fact]
    public void TheCursorStaysOnTheBoard_AndTheKeysGoToWhatLiesOverIt()
    {
        var match = BotMatch.Open(seed: 43);
        var keys = Keyboard(match);
        match.RunUntilPlaying();
        match.RunUntil(() => match.Gm.CanChooseNow, 10, "the player's choosing");
        var cursor = match.Scene.Find("KeyboardCursor");

        Press(match, InputEventKind.Up);
        Assert.True(keys.CursorShown);
        Assert.Equal(MatchKeyboard.StartCell, keys.CursorCell);
        Assert.Equal(match.EnemyCells[MatchKeyboard.StartCell].Position, cursor.Position);
        for (var i = 0; i < 5; i++)
            Press(match, InputEventKind.Up);
        for (var i = 0; i < 5; i++)
            Press(match, InputEventKind.Left);
        Assert.Equal(0, keys.CursorCell);
        Press(match, InputEventKind.Right);
        Press(match, InputEventKind.Down);
        Assert.Equal(8, keys.CursorCell);
        Assert.Equal(match.EnemyCells[8].Position, cursor.Position);

        Assert.Equal(1f, cursor.GetComponent<SpriteRenderer>()!.Color.A);

        // Over the leave dialog, Enter is STAY and the arrows walk its buttons; the board keeps its pick.
        Press(match, InputEventKind.Escape);
        Assert.True(match.Gm.End.returnHomeCanvas!.ActiveSelf);
        Assert.False(keys.CursorShown);
        Press(match, InputEventKind.Left);
        Assert.Equal(8, keys.CursorCell);
        Press(match, InputEventKind.Right);
        Press(match, InputEventKind.Enter);
        Assert.False(match.Gm.End.returnHomeCanvas.ActiveSelf);
        Assert.Null(match.EnemyCells[8].chooseGO);

        Press(match, InputEventKind.Enter);
        Assert.True(keys.CursorShown);
        Press(match, InputEventKind.Enter);
        Assert.NotNull(match.EnemyCells[8].chooseGO);

        // Tab marks a button: the cursor goes; the next arrow brings it back where it was, and the one after moves it.
        Press(match, InputEventKind.Tab);
        Assert.False(keys.CursorShown);
        Assert.True(match.Scene.Runtime.Ui.SelectionShown);
        Press(match, InputEventKind.Down);
        Assert.True(keys.CursorShown);
        Assert.False(match.Scene.Runtime.Ui.SelectionShown);
        Assert.Equal(8, keys.CursorCell);
        Press(match, InputEventKind.Down);
        Assert.Equal(15, keys.CursorCell);

        // The pointer used: the cursor goes until the next key.
        match.Host.Press(match.EnemyCells[30].GameObject);
        match.Host.Step();
        Assert.False(keys.CursorShown);
        Assert.NotNull(match.EnemyCells[30].chooseGO);

        // While the bot moves the cursor still shows where it is, faintly, and picks nothing.
        match.Gm.SetEndTurnDuringYourTurn();
        match.RunUntil(() => match.Gm.turnGame == TurnGame.OpponentTurn, 10, "the hand-over");
        Press(match, InputEventKind.Left);
        Assert.True(keys.CursorShown);
        Assert.Equal(MatchKeyboard.WaitingAlpha, cursor.GetComponent<SpriteRenderer>()!.Color.A);
        var picks = GameAudio.Count(match.Scene.Runtime, GameSound.Pick);
        var marked = match.EnemyCells.Count(c => c.chooseGO is not null);
        Press(match, InputEventKind.Enter);
        Assert.Equal((picks, marked), (GameAudio.Count(match.Scene.Runtime, GameSound.Pick), match.EnemyCells.Count(c => c.chooseGO is not null)));
    }

    private static void Press(BotMatch match, InputEventKind key)
    {
        match.Host.PressKey(key);
        match.Host.Step();
    }
}
