using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>
/// The helps of one match: how many are still usable, the help markers of the running turn, the help counter
/// text, and the help button's action.
/// </summary>
public sealed class MatchHelps
{
    /// <summary>Helps usable in one match at most.</summary>
    public const int MaxHelpPerMatch = 3;

    private readonly GameManager gm;
    private readonly List<int> helped = new(MaxHelpPerMatch);

    // The counter's texts this match can reach, each help taking one of the match's and one of the stock, made
    // as it starts: the frame a help is used in then builds no text.
    private readonly (int Max, int Stock, string? Text)[] counterTexts = new (int, int, string?)[MaxHelpPerMatch + 1];

    // Made once: a lambda written at the draw would be a new delegate at every press of the help button.
    private readonly Func<Table, bool> canPointOut;

    internal MatchHelps(GameManager gm)
    {
        this.gm = gm;
        canPointOut = c => c.idColorBlock != -1 && !c.isChoosedRight && !c.isChoosed && c.chooseGO is null && c.helpGO is null && !helped.Contains(c.id);
    }

    /// <summary>Helps still usable in this match.</summary>
    public int maxHelpInGame { get; private set; } = MaxHelpPerMatch;

    /// <summary>Value of <see cref="maxHelpInGame"/> last written to the help counter text.</summary>
    public int tempMaxHelpInGame { get; private set; } = -1;

    /// <summary>Help markers placed in the running turn and not yet turned into choices.</summary>
    public int countHelpUsed { get; private set; }

    /// <summary>Ids of the opponent's cells marked by help in the running turn.</summary>
    public IReadOnlyList<int> listIDTableHelp => helped;

    /// <summary>Helps of this match taken from the stored stock; a match that ends without a result gives them back.</summary>
    public int TakenFromStock { get; private set; }

    /// <summary>The help counter text, looked up when the scene starts.</summary>
    public UIText? numberHelpText { get; private set; }

    /// <summary>The help counter as shown: helps usable now, "/", helps in stock.</summary>
    public string HelpCounterText()
    {
        var stock = Math.Max(0, PlayerProfile.Of(gm.Runtime).CurrentHelp);
        foreach (var (max, inStock, text) in counterTexts)
        {
            if (max == maxHelpInGame && inStock == stock && text is not null)
                return text;
        }

        return CounterText(maxHelpInGame, stock);
    }

    private static string CounterText(int max, int stock) => GameManager.Num(max) + "/" + GameManager.Num(stock);

    /// <summary>
    /// The help button: points out one hidden square of the opponent's board with a help marker, shown to the
    /// opponent too. It spends one of the match's helps and one of the stored pool. Refused outside the player's
    /// choosing phase, with no help left, when too few squares are left hidden, and when every move left is
    /// already covered by a help marker (a help must have a move to be played with). Once the help markers
    /// cover every move left, the turn ends.
    /// </summary>
    public void HelpFeature()
    {
        if (maxHelpInGame <= 0)
            return;
        if (gm.turnGame != TurnGame.YourTurn || gm.statusTurnGame != StatusTurnGame.Choosing)
            return;
        if (countHelpUsed >= gm.countMoves)
            return;
        // Refereed, the opponent's squares are not known here: the service points one out.
        if (gm.isRefereed)
        {
            gm.AskForHelp();
            return;
        }

        if (gm.Runtime.Instances.Get<ParentTableEnemy>()?.listTable is not { Count: > 0 } cells)
            return;
        if (BoardModel.CoveredCells - HiddenSquaresAccountedFor(cells) < 1)
            return;

        var id = PlayerBoardReading.Draw(cells, gm.Runtime.RandomFor(RandomUse.Rules), canPointOut);
        if (id < 0)
            return;

        cells[id].PlaceHelpMarker();
        GameAudio.Play(gm.Runtime, GameSound.Help);
        gm.HandleShowOpponentHelpTable_RPC(id);
        helped.Add(id);
        maxHelpInGame -= 1;
        countHelpUsed += 1;
        var profile = PlayerProfile.Of(gm.Runtime);
        if (profile.CurrentHelp > 0)
        {
            profile.CurrentHelp -= 1;
            TakenFromStock++;
        }

        if (countHelpUsed >= gm.countMoves)
            gm.EndRunningTurn();
    }

    /// <summary>The service's help: its marker on <paramref name="cell"/>, one help of the match and of the stored pool spent.</summary>
    internal void ServiceHelped(Table cell, int helpsLeft)
    {
        cell.PlaceHelpMarker();
        helped.Add(cell.id);
        maxHelpInGame = Math.Clamp(helpsLeft, 0, MaxHelpPerMatch);
        countHelpUsed += 1;
        var profile = PlayerProfile.Of(gm.Runtime);
        if (profile.CurrentHelp > 0)
        {
            profile.CurrentHelp -= 1;
            TakenFromStock++;
        }
    }

    /// <summary>The helps the service says are left in the match (when a player comes back).</summary>
    internal void SetLeft(int helpsLeft) => maxHelpInGame = Math.Clamp(helpsLeft, 0, MaxHelpPerMatch);

    internal void FindCounter(GameObject? helpUI) =>
        numberHelpText = helpUI is { ChildCount: > 0 } ? helpUI.GetChild(0).GetComponent<UIText>() : null;

    // A negative pool (a hand-edited store) counts as none.
    internal void StartMatch(int storedHelps)
    {
        maxHelpInGame = Math.Clamp(storedHelps, 0, MaxHelpPerMatch);
        var stock = Math.Max(0, storedHelps);
        for (var used = 0; used < counterTexts.Length; used++)
        {
            var (max, inStock) = (Math.Max(0, maxHelpInGame - used), Math.Max(0, stock - used));
            counterTexts[used] = (max, inStock, CounterText(max, inStock));
        }

        WriteCounter();
    }

    // Step 1 of the frame: the counter is rewritten only when the helps usable have changed.
    internal void UpdateCounter()
    {
        if (maxHelpInGame == tempMaxHelpInGame)
            return;
        WriteCounter();
        tempMaxHelpInGame = maxHelpInGame;
    }

    // The stock has had this match's helps back: the counter shows it.
    internal void GaveBack()
    {
        TakenFromStock = 0;
        WriteCounter();
    }

    internal void StartTurn() => countHelpUsed = 0;

    internal void EndTurn() => helped.Clear();

    internal void HelpMarkerChosen() => countHelpUsed--;

    // Found squares, covered cells chosen this turn and help markers, plus this turn's helps once more.
    private int HiddenSquaresAccountedFor(List<Table> cells)
    {
        var total = helped.Count;
        foreach (var cell in cells)
        {
            if (cell.isChoosedRight)
                total++;
            if (cell.chooseGO is not null && cell.idColorBlock != -1)
                total++;
            if (cell.helpGO is not null)
                total++;
        }

        return total;
    }

    private void WriteCounter() => GameManager.SetText(numberHelpText, HelpCounterText());
}
