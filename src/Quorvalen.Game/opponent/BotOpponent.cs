using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Opponent;

/// <summary>
/// The built-in opponent, the match controller's own part for a match nobody joined: it takes the empty seat, plays
/// its turns on the player's own board inside the controller's frame, and resolves them with its end of turn. It
/// keeps its own state; the match's (moves, turn, phase) it changes only by asking the controller. All it does is
/// local: it sends no remote call.
/// </summary>
public sealed class BotOpponent
{
    /// <summary>Progress count at which a bot of any level plays as level 5 for the rest of the match.</summary>
    public const int BotTopLevelProgress = 19;

    /// <summary>Turn number from which the bot's help picks can place a marker.</summary>
    public const int BotHelpFromTurn = 10;

    /// <summary>Thinking delays the bot draws, in whole seconds: at least this ...</summary>
    public const int BotMinThinkingSeconds = 1;

    /// <summary>... and at most this.</summary>
    public const int BotMaxThinkingSeconds = 2;

    /// <summary>The sure-hit counter's value when no sure hit is to be made: every covered cell is hit, chosen or help-marked.</summary>
    public const int NoSureHit = 100000;

    /// <summary>Helps the bot may use in one match.</summary>
    public const int BotHelpsPerMatch = 3;

    private static readonly Wait BotEndTurnWait = Wait.Seconds(0.5f);

    private readonly GameManager gm;
    private ReusedSequence? endTurn;

    internal BotOpponent(GameManager gm) => this.gm = gm;

    /// <summary>How cleverly the bot plays, 1 to 5.</summary>
    public int levelBot { get; private set; }

    /// <summary>Helps the bot has left for this match; never refilled.</summary>
    public int maxHelpInGameBot { get; private set; } = BotHelpsPerMatch;

    /// <summary>Help markers the bot has counted in its running turn.</summary>
    public int countHelpUsedBot { get; private set; }

    /// <summary>Cells of the player's board played or chosen, those of the bot's running turn included.</summary>
    public int countTableChoosedBot { get; private set; }

    /// <summary>Seconds since the bot's last pick (or since its turn opened).</summary>
    public float timeBotChoosing { get; private set; }

    /// <summary>The thinking delay before the next pick.</summary>
    public float maxTimeBotChoosing { get; private set; }

    /// <summary>The chance, in percent, that the next pick is a help.</summary>
    public float percentUseHelpBot { get; private set; }

    /// <summary>The next pick is a help.</summary>
    public bool isUseHelpBot { get; private set; }

    /// <summary>This turn's sure hit is still to be made.</summary>
    public bool isCorrectBlockBot { get; private set; }

    /// <summary>The last finishing scan found a square to go for.</summary>
    public bool isHandleLastBlock { get; private set; }

    /// <summary>The bot's turn-opening steps are pending.</summary>
    public bool onceTime5 { get; private set; } = true;

    /// <summary>A re-plan is due at the end of this frame.</summary>
    public bool onceTime6 { get; private set; }

    /// <summary>The next help pick counts against the bot's helps.</summary>
    public bool onceTime7 { get; private set; }

    /// <summary>The bot's end-of-turn sequence is pending.</summary>
    public bool onceTime8 { get; private set; }

    private GameRuntime Runtime => gm.Runtime;

    private RandomSource Random => Runtime.RandomFor(RandomUse.Bot);

    /// <summary>Plays the bot at <paramref name="level"/> from now on, whatever its rating drew; for benches and tests of one level.</summary>
    public void SetLevel(int level) => levelBot = level;

    /// <summary>
    /// The bot's end of turn: plays the moves it left, help-marked cells first and then random free cells, the
    /// first of them a sure hit; reveals every chosen cell of the player's board; hands the turn back.
    /// </summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator HandleEndTurnBot()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            yield return BotEndTurnWait;
            var cells = gm.PlayerCells;
            var countRight = PlayerBoardReading.ProgressCount(cells) >= BoardModel.CoveredCells ? NoSureHit : 0;
            while (gm.countMoves >= 1 && countTableChoosedBot < BoardModel.CellCount)
            {
                foreach (var cell in cells)
                {
                    if (countTableChoosedBot >= BoardModel.CellCount)
                        break;
                    if (cell.helpGO is null)
                        continue;
                    cell.RemoveHelpMarker();
                    PlayCell(cell);
                }

                if (countTableChoosedBot < BoardModel.CellCount && gm.countMoves >= 1)
                {
                    var id = countRight == 0
                        ? PlayerBoardReading.HelpDraw(cells, Random)
                        : PlayerBoardReading.FreeDraw(cells, Random);
                    if (id < 0)
                        break;
                    if (PlayerBoardReading.IsCovered(cells[id]))
                        countRight++;
                    PlayCell(cells[id]);
                }

                yield return Wait.NextFrame;
            }

            yield return BotEndTurnWait;
            TurnReveal.RevealChoices(cells, RevealedBoard.Local);
            gm.HandleEndTurnForParentTablePlayerBot();

            yield return Wait.EndOfPass;
        }
    }

    // The bot takes the opponent's seat: its drawn name, record and rating are shown, its level follows from that
    // rating, and the hidden bot board is shown, which places the bot's pieces and hands their layout to the
    // opponent board on this device. The search step then makes the match ready and closes the room.
    internal void TakeSeat()
    {
        var name = Runtime.Instances.Get<DatabaseManager>()?.currentName ?? "";
        var profile = BotProfile.Draw(Random);
        gm.ShowBotProfile(name, profile);
        levelBot = profile.Level;

        // From here on the match is played on this device alone: nothing of it leaves for the room, and a
        // player who still gets in before the room closes cannot change the bot's layout, the move budget or the names.
        gm.DetachFromRoom();

        if (gm.tableBot is null)
            Runtime.Log.Error("The scene has no bot board: the bot cannot place its pieces.");
        gm.tableBot?.SetActive(true);
        Runtime.Log.Info($"No opponent came: playing the bot \"{gm.nameOpponentText?.Text}\", rating {profile.Rating}, level {levelBot}.");
    }

    // An opponent turn begins: its opening is due, and no re-plan is left over from the last one.
    internal void ArmTurnOpening()
    {
        onceTime5 = true;
        onceTime6 = false;
    }

    // One frame of the bot's turn: its clock, the opening of the turn, at most one pick once its thinking delay
    // is over, and a re-plan after a pick. Runs while it is the bot's turn and the turn has not reached its end.
    internal void PlayFrame()
    {
        var dt = Runtime.Time.DeltaTime;
        timeBotChoosing += dt;
        if (onceTime5)
            OpenTurn();

        gm.Clock.Advance(dt);
        if (gm.Clock.TimeIsUp)
        {
            gm.Clock.Restart();
            gm.EndRunningTurn();
        }

        if (timeBotChoosing >= maxTimeBotChoosing)
            Pick();
        if (onceTime6)
            Replan();
    }

    internal void StartEndOfTurnOnce()
    {
        if (!onceTime8)
            return;
        gm.StartSequence(endTurn ??= new ReusedSequence(HandleEndTurnBot));
        onceTime8 = false;
    }

    /// <summary>Puts the bot where a test wants to start from; the game itself never calls it.</summary>
    internal void Arrange(int? helpsLeft = null, bool? helpNext = null, bool? helpCounts = null, bool? endOfTurnPending = null, int? cellsPlayed = null)
    {
        maxHelpInGameBot = helpsLeft ?? maxHelpInGameBot;
        isUseHelpBot = helpNext ?? isUseHelpBot;
        onceTime7 = helpCounts ?? onceTime7;
        onceTime8 = endOfTurnPending ?? onceTime8;
        countTableChoosedBot = cellsPlayed ?? countTableChoosedBot;
    }

    private void OpenTurn()
    {
        countTableChoosedBot = 0;
        foreach (var cell in gm.PlayerCells)
        {
            if (cell.isChoosed)
                countTableChoosedBot++;
        }

        gm.Clock.Restart();
        timeBotChoosing = 0;
        countHelpUsedBot = 0;
        isUseHelpBot = false;
        isCorrectBlockBot = true;
        onceTime8 = true;
        gm.CountBotTurn();
        onceTime5 = false;
        onceTime6 = true;
    }

    private void Pick()
    {
        if (isUseHelpBot && levelBot >= 2)
        {
            HelpPick();
            return;
        }

        var cells = gm.PlayerCells;
        var c = levelBot switch
        {
            <= 2 => PlayerBoardReading.FreeDraw(cells, Random),
            3 => SureHitCell(cells),
            _ => FinishingOrSureHitCell(cells),
        };
        Choose(c);

        timeBotChoosing = 0;
        onceTime6 = true;
        if (levelBot <= 1 ? gm.countMoves < 1 : countHelpUsedBot == gm.countMoves)
            gm.EndRunningTurn();
    }

    // A choice costs a move only where it lands on a cell not yet played, chosen or help-marked; otherwise the pick is lost.
    private void Choose(int c)
    {
        var cells = gm.PlayerCells;
        if (c < 0 || c >= cells.Count)
            return;
        var cell = cells[c];
        if (cell.isChoosed || cell.helpGO is not null || cell.chooseGO is not null)
            return;
        gm.SpendBotMove();
        gm.HandleShowOpponentChooseTable(c);
        countTableChoosedBot += 1;
        if (countTableChoosedBot >= BoardModel.CellCount)
            gm.EndRunningTurn();
    }

    // A move of the end of turn: the cell is played at once, and its choice shows on the player's board.
    private void PlayCell(Table cell)
    {
        cell.isChoosed = true;
        gm.HandleShowOpponentChooseTable(cell.id);
        gm.HandleCountMoves(-1);
        countTableChoosedBot += 1;
    }

    private int FinishingOrSureHitCell(List<Table> cells)
    {
        var last = FinishingScan(cells);
        return isHandleLastBlock ? last : SureHitCell(cells);
    }

    // One sure hit per turn, made as the first choice with two moves or fewer left.
    private int SureHitCell(List<Table> cells)
    {
        if (isCorrectBlockBot && gm.countMoves <= 2)
        {
            isCorrectBlockBot = false;
            return PlayerBoardReading.HitDraw(cells, Random);
        }

        return PlayerBoardReading.FreeDraw(cells, Random);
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
            var n = gm.Pieces.NumberBlockOfColour(k);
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
    private void HelpPick()
    {
        if (gm.numberTurnGame < BotHelpFromTurn)
            return;
        var h = PlayerBoardReading.HelpDraw(gm.PlayerCells, Random);
        if (h < 0)
            return;
        gm.HandleShowOpponentHelpTable(h);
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
        if (countHelpUsedBot == gm.countMoves)
            gm.EndRunningTurn();
    }

    // After each pick: the next thinking delay, the rise to level 5 late in the match, and whether the next pick is a help.
    private void Replan()
    {
        maxTimeBotChoosing = Random.Range(BotMinThinkingSeconds, BotMaxThinkingSeconds + 1);
        var cells = gm.PlayerCells;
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
            if (maxHelpInGameBot >= 1 && HelpChanceHits())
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
            if (maxHelpInGameBot >= 1 && HelpChanceHits() && SomePieceTwoSquaresShort(cells))
            {
                isUseHelpBot = true;
                onceTime7 = true;
            }
        }

        onceTime6 = false;
    }

    // (5t + 1) % in turn t, certain from turn 20 on.
    private bool HelpChanceHits()
    {
        percentUseHelpBot = gm.numberTurnGame * 10 * 0.5f;
        return percentUseHelpBot >= Random.Range(0, 100);
    }

    private bool SomePieceTwoSquaresShort(List<Table> cells)
    {
        Span<int> found = stackalloc int[BoardModel.ColourCount];
        PlayerBoardReading.FoundCounts(cells, found);
        for (var k = 0; k < BoardModel.ColourCount; k++)
        {
            var n = gm.Pieces.NumberBlockOfColour(k);
            if (n >= 2 && found[k] == n - 2)
                return true;
        }

        return false;
    }
}
