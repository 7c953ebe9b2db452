using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// The score of the match on screen: how many of the opponent's 26 squares the local player has found, and how many
/// of the local player's the opponent has, each on its player's card. Rewritten after each reveal, only when a count
/// has changed.
/// </summary>
public sealed class FoundCounters
{
    // Every count a board can show, made once, so that a reveal allocates nothing.
    private static readonly string[] Texts =
        [.. Enumerable.Range(0, BoardModel.CoveredCells + 1).Select(n => GameManager.Num(n) + "/" + GameManager.Num(BoardModel.CoveredCells))];

    private readonly GameManager gm;

    internal FoundCounters(GameManager gm) => this.gm = gm;

    /// <summary>The local player's count, on their card; set by the scene.</summary>
    public UIText? foundByMeText;

    /// <summary>The opponent's count, on the opponent's card; set by the scene.</summary>
    public UIText? foundByOpponentText;

    /// <summary>The counts as shown now.</summary>
    public int ShownByMe { get; private set; }

    public int ShownByOpponent { get; private set; }

    /// <summary>Counts the found squares of both boards again and shows what changed.</summary>
    public void Refresh()
    {
        ShownByMe = gm.FoundByMe();
        ShownByOpponent = gm.FoundByOpponent();
        GameManager.SetText(foundByMeText, TextFor(ShownByMe));
        GameManager.SetText(foundByOpponentText, TextFor(ShownByOpponent));
    }

    private static string TextFor(int found) => Texts[Math.Clamp(found, 0, BoardModel.CoveredCells)];
}
