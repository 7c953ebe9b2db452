using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Tests.Menu;

public sealed class MenuKeysTests
{
    // Each screen of the menu opened as a player opens it, then Escape: that screen closes, nothing else opens.
    [Theory]
    [InlineData("quit dialog", "quit dialog")]
    [InlineData("how to play", "how to play")]
    [InlineData("friend screen", "friend screen")]
    [InlineData("more games", "more games")]
    [InlineData("second more games", "more games")]
    [InlineData("rating prompt", "rating prompt")]
    [InlineData("name dialog", "name dialog")]
    public void EscapeClosesTheScreenOnTop_AndOnlyIt(string screen, string row)
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        var shown = Show(g, screen);
        Assert.True(shown.ActiveSelf, screen + " did not open");
        Assert.Equal(row, MenuBackKey.RowFor(g.Menu).Screen);

        Escape(g);

        Assert.False(shown.ActiveSelf, screen + " is still open");
        Assert.False(g.Menu.quitGameCanvas!.ActiveSelf, "the quit dialog is open after Escape on " + screen);
        Assert.False(g.Runtime.QuitRequested);
        Assert.Equal("menu", MenuBackKey.RowFor(g.Menu).Screen);
    }

    private static GameObject Show(MenuGame g, string screen)
    {
        switch (screen)
        {
            case "quit dialog":
                Escape(g);
                return g.Menu.quitGameCanvas!;
            case "how to play":
                g.Press("HowToPlay");
                return g.Menu.howToPlay!.GameObject;
            case "friend screen":
                g.Press("PlayFriend");
                return g.Menu.friendScreen!.GameObject;
            case "more games":
                g.Press("MoreGame");
                return g.Menu.moreGameCanvas!;
            case "second more games":
                g.Menu.moreGameCanvasIOS!.SetActive(true);
                g.Host.Step();
                return g.Menu.moreGameCanvasIOS;
            case "rating prompt":
                g.Menu.rateGameCanvas!.SetActive(true);
                g.Host.Step();
                return g.Menu.rateGameCanvas;
            default:
                g.Press("NamePlayer");
                return g.Menu.enterNameCanvas!;
        }
    }

    [Fact]
    public void EscapeOnTheMenuOpensTheQuitDialog_TheNextClosesIt_AndNothingGoesBackOnceLeavingForAMatch()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        Escape(g);
        Assert.True(g.Menu.quitGameCanvas!.ActiveSelf);
        Escape(g);
        Assert.False(g.Menu.quitGameCanvas.ActiveSelf);

        g.Settle();
        g.Press("TapToPlay");
        Escape(g);

        Assert.False(g.Menu.quitGameCanvas.ActiveSelf);
        Assert.Equal("leaving for a match", MenuBackKey.RowFor(g.Menu).Screen);
    }

    [Fact]
    public void EscapeInTheNameDialogCancelsIt_AsItsLaterButton()
    {
        var g = MenuGame.Open();
        Assert.True(g.Runtime.Ui.Focused is not null);

        Escape(g);

        Assert.False(g.Menu.enterNameCanvas!.ActiveSelf);
        Assert.StartsWith(PlayerProfile.DefaultNamePrefix, g.Profile.NamePlayer);
        Assert.True(g.Profile.FirstEntername);
        Assert.False(g.Menu.quitGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void TheTableListsTheScreensInTheOrderTheyLieOverOneAnother()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var order = new Dictionary<string, GameObject>
        {
            ["quit dialog"] = g.Menu.quitGameCanvas!,
            ["how to play"] = g.Menu.howToPlay!.GameObject,
            ["friend screen"] = g.Menu.friendScreen!.GameObject,
            ["more games"] = g.Menu.moreGameCanvas!,
            ["rating prompt"] = g.Menu.rateGameCanvas!,
            ["name dialog"] = g.Menu.enterNameCanvas!,
        };
        var sortOrders = MenuBackKey.Rows.Where(r => order.ContainsKey(r.Screen)).Select(r => order[r.Screen].GetComponent<Canvas>()!.SortOrder).ToList();

        Assert.Equal(order.Count, sortOrders.Count);
        Assert.Equal(sortOrders.OrderDescending(), sortOrders);
    }

    [Fact]
    public void EnterPressesEachScreensDefault()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();

        Escape(g);
        Key(g, InputEventKind.Enter);
        Assert.False(g.Menu.quitGameCanvas!.ActiveSelf);
        Assert.False(g.Runtime.QuitRequested);

        g.Press("HowToPlay");
        Key(g, InputEventKind.Enter);
        Assert.Equal(1, g.Menu.howToPlay!.Page);

        g.Menu.howToPlay.Close();
        g.Host.Step();
        g.Menu.rateGameCanvas!.SetActive(true);
        g.Host.Step();
        Key(g, InputEventKind.Enter);
        Assert.False(g.Menu.rateGameCanvas.ActiveSelf);
        Assert.True(g.Profile.RateGame);
        Assert.Equal([StoreLinks.OwnPage], g.Platform.OpenedUrls);

        // On the menu itself, play.
        Key(g, InputEventKind.Enter);
        Assert.False(g.Menu.onceTime);
    }

    [Fact]
    public void TheWholeMenuIsReachableFromTheKeyboard_AndTheQuitDialogQuitsOnlyOnItsOwnButton()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        var reached = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            Key(g, InputEventKind.Tab);
            reached.Add(g.Runtime.Ui.Selected!.GameObject.Name);
        }

        // Every usable control of the menu (the video button waits for a video), and nothing of the dialogs behind.
        Assert.Equal(
            ["ButtonLinkToGooglePlay", "HowToPlay", "MoreGame", "NamePlayer", "PlayFriend", "Ranking", "SoundLouder", "SoundMute", "SoundQuieter", "TapToPlay"],
            reached.Order());

        Escape(g);
        Key(g, InputEventKind.Tab);
        Assert.Equal("ButtonCancelQuit", g.Runtime.Ui.Selected!.GameObject.Name);
        Key(g, InputEventKind.Right);
        Assert.Equal("ButtonQuit", g.Runtime.Ui.Selected!.GameObject.Name);
        Key(g, InputEventKind.Enter);
        Assert.True(g.Runtime.QuitRequested);
    }

    private static void Escape(MenuGame g)
    {
        g.Host.PressEscape();
        g.Host.Step();
    }

    private static void Key(MenuGame g, InputEventKind key)
    {
        g.Host.PressKey(key);
        g.Host.Step();
    }
}
