using Quorvalen.Game.Board;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>Progress count at which a bot of any level plays as level 5 for the rest of the match.</summary>
    public const int BotTopLevelProgress = 19;

    /// <summary>Turn number from which the bot's help picks can place a marker.</summary>
    public const int BotHelpFromTurn = 10;

    /// <summary>Thinking delays the bot draws, in whole seconds: at least this ...</summary>
    public const int BotMinThinkingSeconds = 1;

    /// <summary>... and at most this.</summary>
    public const int BotMaxThinkingSeconds = 2;

    // One frame of the bot's turn: its clock, the opening of the turn, at most one pick once its thinking delay
    // is over, and a re-plan after a pick. Runs while it is the bot's turn and the turn has not reached its end.
    partial void PlayBotTurnFrame()
    {
        var dt = Runtime.Time.DeltaTime;
        timeBotChoosing += dt;
        if (onceTime5)
            OpenBotTurn();

        timePerTurn += dt;
        if (timePerTurn >= SecondsPerTurn)
        {
            timePerTurn = 0;
            statusTurnGame = StatusTurnGame.End;
        }

        if (timeBotChoosing >= maxTimeBotChoosing)
            BotPick();
        if (onceTime6)
            BotReplan();
    }

    private void OpenBotTurn()
    {
        countTableChoosedBot = 0;
        foreach (var cell in PlayerCells)
        {
            if (cell.isChoosed)
                countTableChoosedBot++;
        }

        timePerTurn = 0;
        timeBotChoosing = 0;
        countHelpUsedBot = 0;
        isUseHelpBot = false;
        isCorrectBlockBot = true;
        onceTime8 = true;
        numberTurnGame += 1;
        onceTime5 = false;
        onceTime6 = true;
    }

    private void BotPick()
    {
        if (isUseHelpBot && levelBot >= 2)
        {
            BotHelpPick();
            return;
        }

        var cells = PlayerCells;
        var c = levelBot switch
        {
            <= 2 => PlayerBoardReading.FreeDraw(cells, Runtime.RandomFor(RandomUse.Bot)),
            3 => SureHitCell(cells),
            _ => FinishingOrSureHitCell(cells),
        };
        BotChoose(c);

        timeBotChoosing = 0;
        onceTime6 = true;
        if (levelBot <= 1 ? countMoves < 1 : countHelpUsedBot == countMoves)
            statusTurnGame = StatusTurnGame.End;
    }

    // A choice costs a move only where it lands on a cell not yet played, chosen or help-marked; otherwise the pick is lost.
    private void BotChoose(int c)
    {
        var cells = PlayerCells;
        if (c < 0 || c >= cells.Count)
            return;
        var cell = cells[c];
        if (cell.isChoosed || cell.helpGO is not null || cell.chooseGO is not null)
            return;
        countMoves -= 1;
        HandleShowOpponentChooseTable(c);
        countTableChoosedBot += 1;
        if (countTableChoosedBot >= BoardModel.CellCount)
            statusTurnGame = StatusTurnGame.End;
    }

    private int FinishingOrSureHitCell(List<Table> cells)
    {
        var last = FinishingScan(cells);
        return isHandleLastBlock ? last : SureHitCell(cells);
    }

    // One sure hit per turn, made as the first choice with two moves or fewer left.
    private int SureHitCell(List<Table> cells)
    {
        if (isCorrectBlockBot && countMoves <= 2)
        {
            isCorrectBlockBot = false;
            return PlayerBoardReading.HitDraw(cells, Runtime.RandomFor(RandomUse.Bot));
        }

        return PlayerBoardReading.FreeDraw(cells, Runtime.RandomFor(RandomUse.Bot));
    }

    // The last unchosen square of the highest colour whose piece lacks one square (level 5: or two); sets isHandleLastBlock when found.
    private int FinishingScan(List<Table> cells)
    {
        isHandleLastBlock = false;
        Span<int> found = stackalloc int[BoardModel.ColourCount];
        PlayerBoardReading.FoundCounts(cells, found);
        var selected = -1;
        for (var k = 0; k < BoardModel.ColourCount; k++)
        {
            var n = NumberBlockOfColour(k);
            if (levelBot == BotProfile.MaxLevel && n >= 2 && found[k] == n - 2)
                selected = LastUnchosenOfColour(cells, k, selected);
            if (found[k] == n - 1)
                selected = LastUnchosenOfColour(cells, k, selected);
        }

        return selected;
    }

    private int LastUnchosenOfColour(List<Table> cells, int colour, int selected)
    {
        foreach (var cell in cells)
        {
            if (!cell.isChoosed && cell.chooseGO is null && cell.idColorBlock == colour)
            {
                selected = cell.id;
                isHandleLastBlock = true;
            }
        }

        return selected;
    }

    // A help marker on a hidden square; it costs no move now, the bot's end of turn plays it.
    private void BotHelpPick()
    {
        if (numberTurnGame < BotHelpFromTurn)
            return;
        var h = PlayerBoardReading.HelpDraw(PlayerCells, Runtime.RandomFor(RandomUse.Bot));
        if (h < 0)
            return;
        HandleShowOpponentHelpTable(h);
        if (levelBot == 2)
        {
            countHelpUsedBot += 1;
            maxHelpInGameBot -= 1;
        }
        else if (onceTime7)
        {
            countHelpUsedBot += 1;
            maxHelpInGameBot -= 1;
            onceTime7 = false;
        }

        timeBotChoosing = 0;
        onceTime6 = true;
        if (countHelpUsedBot == countMoves)
            statusTurnGame = StatusTurnGame.End;
    }

    // After each pick: the next thinking delay, the rise to level 5 late in the match, and whether the next pick is a help.
    private void BotReplan()
    {
        maxTimeBotChoosing = Runtime.RandomFor(RandomUse.Bot).Range(BotMinThinkingSeconds, BotMaxThinkingSeconds + 1);
        var cells = PlayerCells;
        var progress = PlayerBoardReading.ProgressCount(cells);
        if (progress >= BotTopLevelProgress)
        {
            levelBot = BotProfile.MaxLevel;
            if (progress >= BoardModel.CoveredCells)
                isCorrectBlockBot = false;
        }
        else if (levelBot is 2 or 3)
        {
            isUseHelpBot = false;
            onceTime7 = false;
            if (maxHelpInGameBot >= 1 && BotHelpChanceHits())
            {
                isUseHelpBot = true;
                onceTime7 = true;
            }
        }

        if (levelBot is 4 or 5)
        {
            isUseHelpBot = false;
            onceTime7 = false;
            isHandleLastBlock = false;
            if (maxHelpInGameBot >= 1 && BotHelpChanceHits() && SomePieceTwoSquaresShort(cells))
            {
                isUseHelpBot = true;
                onceTime7 = true;
            }
        }

        onceTime6 = false;
    }

    // (5t + 1) % in turn t, certain from turn 20 on.
    private bool BotHelpChanceHits()
    {
        percentUseHelpBot = numberTurnGame * 10 * 0.5f;
        return percentUseHelpBot >= Runtime.RandomFor(RandomUse.Bot).Range(0, 100);
    }

    private bool SomePieceTwoSquaresShort(List<Table> cells)
    {
        Span<int> found = stackalloc int[BoardModel.ColourCount];
        PlayerBoardReading.FoundCounts(cells, found);
        for (var k = 0; k < BoardModel.ColourCount; k++)
        {
            var n = NumberBlockOfColour(k);
            if (n >= 2 && found[k] == n - 2)
                return true;
        }

        return false;
    }
}
