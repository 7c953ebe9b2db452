namespace Quorvalen.Game.Match;

/// <summary>
/// What Escape (the back key) does in the match, screen by screen, topmost first: the first row whose screen is up
/// acts, and only it. An ad in front takes the key before the match sees it (it closes the ad).
/// </summary>
public static class MatchBackKey
{
    // An array, so that looking for the row every frame takes no enumerator from the heap.
    private static readonly MatchBackRow[] Table =
    [
        // On the way to the menu: nothing goes back from there.
        new("leaving", gm => gm.End.Leaving, _ => { }),
        new("how to play", gm => gm.howToPlay is { IsOpen: true }, gm => gm.howToPlay!.Close()),
        // A notice says the match cannot go on; its one way on is the menu.
        new("notice", gm => gm.Notices.Notice is not null, gm => gm.End.ButtonBackMainMenu()),
        new("leave dialog", gm => gm.End.returnHomeCanvas is { ActiveSelf: true }, gm => gm.End.ButtonCancelExitGame()),
        // The opponent's board shown after the end, the panel put aside: back to the panel.
        new("board after the end", gm => gm.End.ShowingBoard, gm => gm.End.ToggleShowBoard()),
        new("result", gm => gm.Result is not null, gm => gm.End.ButtonBackMainMenu()),
        // Ended, the result about to show: nothing to leave, nothing to ask.
        new("ending", gm => gm.statusGame == StatusGame.EndGame, _ => { }),
        new("match", _ => true, gm => gm.End.AskToLeave()),
    ];

    /// <summary>The screens, in the order they lie over one another, the match itself last.</summary>
    public static IReadOnlyList<MatchBackRow> Rows => Table;

    /// <summary>The row that acts on Escape in <paramref name="gm"/>'s match as it is now.</summary>
    public static MatchBackRow RowFor(GameManager gm)
    {
        foreach (var row in Table)
        {
            if (row.IsOpen(gm))
                return row;
        }

        return Table[^1];
    }

    /// <summary>Whether nothing lies over the match now: Escape would ask to leave it.</summary>
    public static bool NothingOver(GameManager gm) => ReferenceEquals(RowFor(gm), Table[^1]);

    /// <summary>Does what Escape does in the match now.</summary>
    public static void Press(GameManager gm) => RowFor(gm).Back(gm);
}
