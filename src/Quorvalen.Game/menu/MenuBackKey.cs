using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// What Escape (the back key) does in the main menu, screen by screen, topmost first: the first row whose screen is
/// open acts, and only it. An ad in front takes the key before the menu sees it (it closes the ad).
/// </summary>
public static class MenuBackKey
{
    /// <summary>The screens, in the order they lie over one another (the dialogs' canvas orders), the menu itself last.</summary>
    public static readonly IReadOnlyList<MenuBackRow> Rows =
    [
        // Once play has been pressed the screen fades to the match: nothing goes back from there.
        new("leaving for a match", m => !m.onceTime, _ => { }),
        new("quit dialog", m => Open(m.quitGameCanvas), m => m.CancelQuitGame()),
        new("friend screen", m => m.friendScreen is { IsOpen: true }, m => m.friendScreen!.Close()),
        new("how to play", m => m.howToPlay is { IsOpen: true }, m => m.howToPlay!.Close()),
        new("more games", m => Open(m.moreGameCanvas) || Open(m.moreGameCanvasIOS), m => m.ButtonBack()),
        new("rating prompt", m => Open(m.rateGameCanvas), m => m.ButtonLaterRateGame()),
        new("name dialog", m => Open(m.enterNameCanvas), m => m.CancelNameDialog()),
        new("menu", _ => true, m => m.ShowQuitDialog()),
    ];

    /// <summary>The row that acts on Escape in <paramref name="menu"/> as it is now.</summary>
    public static MenuBackRow RowFor(MainMenuManager menu)
    {
        foreach (var row in Rows)
        {
            if (row.IsOpen(menu))
                return row;
        }

        return Rows[^1];
    }

    /// <summary>Does what Escape does in <paramref name="menu"/> now.</summary>
    public static void Press(MainMenuManager menu) => RowFor(menu).Back(menu);

    private static bool Open(GameObject? screen) => screen is { ActiveSelf: true };
}
