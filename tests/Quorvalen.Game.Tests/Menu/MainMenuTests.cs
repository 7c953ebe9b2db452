/*
 * Tests the main menu as a player meets it: name dialog, rating prompt, play button, video button,
 * quit dialog, list of other games and entry animation. MenuGame opens the scene on an arranged
 * profile, the tests press objects by name or type keys, and the results are read from the
 * profile, the menu's fields and the platform's opened links. Arranging with Named keeps the name
 * dialog shut, and Settle comes before presses that need the entry animation finished. Reload
 * opens the menu again to test what it decides on loading.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// The menu fills in the starting values itself: rating 1000 and 30 helps. The name label stays
    /// empty until the dialog has been answered.
    /// </summary>
    [Fact]
    public void AFreshProfileIsSetUpAndShowsTheNameDialogOverItsLabels()
    {
        var g = MenuGame.Open();

        Assert.Equal(1000, g.Profile.Elo);
        Assert.Equal(30, g.Profile.CurrentHelp);
        Assert.True(g.Profile.FirstCreateDatabase);
        Assert.False(g.Profile.FirstEntername);
        Assert.True(g.Menu.enterNameCanvas!.ActiveSelf);
        Assert.Equal(("30", "", "1000(+0)", "0 - 0"), Labels(g));
    }

    /// <summary>
    /// The plus sign is added for zero and above, while a negative change brings its own minus. The
    /// rating itself may be negative and gets no plus.
    /// </summary>
    [Theory]
    [InlineData(985, -15, "985(-15)")]
    [InlineData(1010, 10, "1010(+10)")]
    [InlineData(993, -7, "993(-7)")]
    [InlineData(-20, 0, "-20(+0)")]
    public void TheRatingLabelShowsTheLastChangeWithItsSign(int elo, int change, string expected) =>
        Assert.Equal(expected, MainMenuManager.EloLabel(elo, change));

    /// <summary>
    /// Length is counted after trimming, so "  Bob  " is stored as three characters, while 2 and 13
    /// fall just outside the limits. A control character refuses the whole name: dropping it from
    /// the four-character case would leave a valid "abc", yet nothing is stored.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("abcdefghijklm", null)]
    [InlineData("abc", "abc")]
    [InlineData("abcdefghijkl", "abcdefghijkl")]
    [InlineData("   ", null)]
    [InlineData("\t\u0001\u0002\u0003", null)]
    [InlineData("  \u200B\u200B\u200B  ", null)]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("a\u0007bc", null)]
    [InlineData("Zoë Å", "Zoë Å")]
    public void TheNameDialogStoresOnlyTrimmedPrintableNamesOf3To12(string typed, string? stored)
    {
        var g = MenuGame.Open();
        var dialog = g.Menu.enterNameCanvas!.GetComponent<EnterName>()!;
        dialog.nameTextInput!.Text = typed;
        // The button's state follows the text only after a frame.
        g.Host.Step();
        Assert.Equal(stored is not null, dialog.confirmButton!.Interactable);

        // The press is made for refused names too: the dialog must stay open and the profile
        // unchanged.
        g.Press("ButtonEnterName");

        Assert.Equal(stored ?? "", g.Profile.NamePlayer);
        Assert.Equal(stored is null, g.Menu.enterNameCanvas.ActiveSelf);
        Assert.Equal(stored is not null, g.Profile.FirstEntername);
        Assert.Equal(stored ?? "", g.Menu.namePlayerText!.Text);
    }

    [Fact]
    public void ANameTypedOnTheKeyboardIsConfirmedWithEnter()
    {
        var g = MenuGame.Open();
        // Enter checks the name as the button does, though the button is not usable for it.
        g.Host.Type(" a \n");
        g.Host.Step();
        Assert.True(g.Menu.enterNameCanvas!.ActiveSelf);
        Assert.Equal("", g.Profile.NamePlayer);

        // The refused text is still in the field, so three backspaces remove its two spaces and
        // one letter before the new name.
        g.Host.Type("\b\b\bGrace\n");
        g.Host.Step();

        Assert.Equal("Grace", g.Profile.NamePlayer);
        Assert.False(g.Menu.enterNameCanvas!.ActiveSelf);
        Assert.Null(g.Runtime.Ui.Focused);
    }

    /// <summary>
    /// The typed text is thrown away in both cases. A stored name is kept, and an empty one is
    /// replaced by PLAYER# with a number from 0 to 99999. Cancelling also counts as an answer, so
    /// FirstEntername becomes true.
    /// </summary>
    [Theory]
    [InlineData("Ada")]
    [InlineData("")]
    public void CancellingKeepsAStoredNameOrDrawsOne(string stored)
    {
        var g = MenuGame.Open(arrange: p => p.NamePlayer = stored);
        g.Menu.enterNameCanvas!.GetComponent<EnterName>()!.nameTextInput!.Text = "ignored";

        g.Press("ButtonCancel");

        var name = g.Profile.NamePlayer;
        if (stored.Length > 0)
            Assert.Equal(stored, name);
        else
        {
            Assert.StartsWith("PLAYER#", name);
            Assert.InRange(int.Parse(name["PLAYER#".Length..], System.Globalization.CultureInfo.InvariantCulture), 0, 99999);
        }

        Assert.Equal(name, g.Menu.namePlayerText!.Text);
        Assert.True(g.Profile.FirstEntername);
        Assert.False(g.Menu.enterNameCanvas.ActiveSelf);
    }

    [Fact]
    public void AnAnsweredProfileOpensNoDialogAndTheNamePanelReopensIt()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        Assert.False(g.Menu.enterNameCanvas!.ActiveSelf);
        g.Settle();

        // The panel opens the dialog with the stored name already in its field.
        g.Press("NamePlayer");

        Assert.True(g.Menu.enterNameCanvas.ActiveSelf);
        Assert.Equal("Ada", g.Menu.enterNameCanvas.GetComponent<EnterName>()!.nameTextInput!.Text);
    }

    /// <summary>
    /// The prompt opens when the count reaches 3, and opening it sets the count back to 0. That is
    /// why the next load shows nothing, and neither does a count of 2.
    /// </summary>
    [Fact]
    public void ThreeFinishedMatchesOpenTheRatingPromptOnce()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        Assert.False(g.Menu.rateGameCanvas!.ActiveSelf);
        for (var i = 0; i < 3; i++)
            g.Profile.Add(ProfileKeys.CountRateGame, 1);

        Reload(g);
        Assert.True(g.Menu.rateGameCanvas!.ActiveSelf);
        Assert.Equal(0, g.Profile.CountRateGame);
        g.Press("ButtonLaterRateGame");
        Assert.False(g.Menu.rateGameCanvas.ActiveSelf);

        Reload(g);
        Assert.False(g.Menu.rateGameCanvas!.ActiveSelf);
        g.Profile.Add(ProfileKeys.CountRateGame, 2);
        Reload(g);
        Assert.False(g.Menu.rateGameCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Rating and refusing both set RateGame, which stops the prompt for good; only rating opens
    /// the store. Later leaves the mark unset, so the prompt may return.
    /// </summary>
    [Theory]
    [InlineData("ButtonRateGame", true, true)]
    [InlineData("ButtonNeverRateGame", true, false)]
    [InlineData("ButtonLaterRateGame", false, false)]
    public void TheRatingPromptsAnswers(string button, bool stopsForGood, bool opensStore)
    {
        var g = MenuGame.Open(arrange: p =>
        {
            MenuGame.Named(p);
            p.CountRateGame = 3;
        });
        g.Settle();
        g.Press(button);

        Assert.False(g.Menu.rateGameCanvas!.ActiveSelf);
        Assert.Equal(stopsForGood, g.Profile.RateGame);
        Assert.Equal(opensStore ? ["market://details?id=" + StoreLinks.OwnPackage] : [], g.Platform.OpenedUrls);

        // Five is past the threshold of 3, so only RateGame can keep the prompt closed after the
        // reload.
        g.Profile.CountRateGame = 5;
        Reload(g);
        Assert.Equal(!stopsForGood, g.Menu.rateGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void TappingPlayTwiceShowsOneInterstitialAndLoadsTheMatchOnce()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Ads.LatestInterstitial!.FinishLoad();
        // An interstitial is refused in the minute the controller last noted, so the clock has to
        // move before the first tap.
        g.Now = g.Now.AddMinutes(1);
        g.Settle();

        g.Press("TapToPlay");
        // A second interstitial ready and the minute moved on: only the spent play button keeps it from showing.
        g.AdManager.RequestInterstitialAd();
        g.Ads.LatestInterstitial!.FinishLoad();
        g.Now = g.Now.AddMinutes(1);
        g.Host.Step();
        // The fading overlay already takes the second tap; the play operation itself must refuse it too.
        g.Press("TapToPlay");
        g.Menu.GoToGamePlay();
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == GameScenes.GamePlay, 3));
        // The match is held and compared a second later, because a second scene load would have
        // replaced it with another instance.
        var match = g.Runtime.Instances.Get<GameManager>();
        g.Host.RunFor(1);

        Assert.Same(match, g.Runtime.Instances.Get<GameManager>());
        // Summing over all interstitials catches a show of the second one as well as a repeat of
        // the first.
        Assert.Equal(1, g.Ads.Interstitials.Sum(i => i.Shows));
    }

    [Fact]
    public void ThePlayFadeTakesTwoSecondsAndBlocksPressesBehindIt()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        g.Press("TapToPlay");
        g.Host.RunFor(1);
        // Halfway through the two-second fade, the overlay's alpha should be near 0.5; the range
        // allows for frame steps.
        Assert.InRange(g.Menu.transtationImage!.Color.A, 0.45f, 0.55f);

        g.Press("MoreGame");
        Assert.False(g.Menu.moreGameCanvas!.ActiveSelf);
        Assert.Equal(GameScenes.MainMenu, g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void TheWatchVideoButtonIsUsableExactlyWhileAVideoIsLoaded()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        var button = g.Menu.watchAds!.GetComponent<UIButton>()!;
        // The label is found by its position as the third child, so reordering the button's
        // children breaks this lookup.
        var label = g.Menu.watchAds.GetChild(2).GetComponent<UIText>()!;
        Assert.False(button.Interactable);
        Assert.Equal(MainMenuManager.WatchAdsWaiting, label.Text);
        g.Press("WatchAds");
        Assert.Equal(0, g.Ads.Video.Shows);

        g.Ads.Video.FinishLoad();
        g.Host.Step();
        Assert.True(button.Interactable);
        Assert.Equal(MainMenuManager.WatchAdsReady, label.Text);

        g.Press("WatchAds");
        Assert.Equal(1, g.Ads.Video.Shows);
        // Showing the video disables the button at once, with no frame in between, so a quick
        // second press cannot show it again.
        Assert.False(button.Interactable);
        g.Press("WatchAds");
        Assert.Equal(1, g.Ads.Video.Shows);
    }

    [Fact]
    public void EscapeOpensTheQuitDialogAndASecondEscapeClosesIt()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Host.PressEscape();
        g.Host.Step();
        Assert.True(g.Menu.quitGameCanvas!.ActiveSelf);
        g.Host.PressEscape();
        g.Host.Step();
        Assert.False(g.Menu.quitGameCanvas.ActiveSelf);
        Assert.False(g.Runtime.QuitRequested);
        // The third Escape opens the dialog again so that its cancel button can be tried; only
        // ButtonQuit asks the runtime to quit.
        g.Host.PressEscape();
        g.Host.Step();

        g.Press("ButtonCancelQuit");
        Assert.False(g.Menu.quitGameCanvas.ActiveSelf);
        Assert.False(g.Runtime.QuitRequested);

        g.Host.PressEscape();
        g.Host.Step();
        g.Press("ButtonQuit");
        Assert.True(g.Runtime.QuitRequested);
    }

    [Fact]
    public void TheMoreGamesScreenLinksEveryRowAndBackClosesIt()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        g.Press("MoreGame");
        Assert.True(g.Menu.moreGameCanvas!.ActiveSelf);
        g.Host.Step();

        for (var i = 0; i < StoreLinks.Count; i++)
            g.Press("Game" + i);
        // Both indexes lie just outside the rows 0 to 19 and must open nothing. The exact
        // comparison below would reveal any extra link.
        g.Menu.LinkToGooglePlay(-1);
        g.Menu.LinkToGooglePlay(20);

        Assert.Equal(Enumerable.Range(0, 20).Select(StoreLinks.Link), g.Platform.OpenedUrls);
        Assert.Equal(20, g.Platform.OpenedUrls.Distinct().Count());
        Assert.All(g.Platform.OpenedUrls, u => Assert.StartsWith("market://details?id=", u));
        g.Press("ButtonBack");
        Assert.False(g.Menu.moreGameCanvas.ActiveSelf);
    }

    [Fact]
    public void TheEntryAnimationSlidesEachGroupFromItsStartToItsPlace()
    {
        // Settle is left out on purpose, since it would let the animation finish. The long frame
        // makes the first step easy to work out: 0.1 of 0.4 s moves the help panel from 200 to
        // 143.075, while the later groups still stand at their starts.
        var g = MenuGame.Open(arrange: MenuGame.Named, frameTime: 0.1);
        var m = g.Menu;

        // One frame of 0.1 s into stage 1 (0.4 s long): a quarter of the way.
        Assert.Equal(200f + (-27.7f - 200f) * 0.25f, X(m.currentHelp), 3);
        Assert.Equal(150f, Y(m.namePlayer), 3);
        Assert.Equal(-200f, X(m.watchAds), 3);
        Assert.False(m.entryAnimation.IsEmpty);

        // Two seconds outlast all stages, so each group rests at its final place and the queue is
        // empty.
        g.Host.RunFor(2);
        Assert.Equal(-27.7f, X(m.currentHelp), 3);
        foreach (var o in new[] { m.namePlayer, m.elo, m.winLose })
            Assert.Equal(-9f, Y(o), 3);
        Assert.Equal(76.3f, X(m.watchAds), 3);
        Assert.Equal(-52.4f, X(m.moreGame), 3);
        Assert.Equal(-52.4f, X(m.ranking), 3);
        Assert.True(m.entryAnimation.IsEmpty);
    }

    /// <summary>
    /// A label that took part in hit tests would catch the tap meant for the button beneath it. The
    /// child indexes differ because the labels sit at different places among their siblings.
    /// </summary>
    [Fact]
    public void ButtonLabelsLetTapsThroughToTheirButtons()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var m = g.Menu;
        var labels = new[] { m.tapToPlay!.GetChild(0), m.moreGame!.GetChild(1), m.ranking!.GetChild(1), m.watchAds!.GetChild(2) };
        Assert.All(labels, l => Assert.NotNull(l.GetComponent<UIText>()));
        Assert.All(labels, l => Assert.False(l.GetComponent<UIText>()!.RaycastTarget));
    }

    /// <summary>
    /// The order is helps, name, rating with its last change, then wins and losses.
    /// </summary>
    private static (string, string, string, string) Labels(MenuGame g) =>
        (g.Menu.currentHelpText!.Text, g.Menu.namePlayerText!.Text, g.Menu.eloText!.Text, g.Menu.winLoseText!.Text);

    /// <summary>
    /// The load is only requested here, and two frames let it finish. Callers read g.Menu again
    /// afterwards to reach the new menu.
    /// </summary>
    private static void Reload(MenuGame g)
    {
        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step(2);
    }

    /// <summary>
    /// Positions are relative to the anchors, not screen pixels; a missing object or transform
    /// throws and so fails the test.
    /// </summary>
    private static float X(GameObject? o) => o!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    private static float Y(GameObject? o) => o!.GetComponent<RectTransform>()!.AnchoredPosition.Y;
}
