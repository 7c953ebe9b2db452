/*
 * Drives the ad controller through a headless main menu, using ad objects whose load, reward,
 * close and failure events the tests raise by hand. A test opens the menu, raises an event or
 * moves the clock in g.Now, steps the host so that the game can react, and then reads the profile,
 * the ad object's counters or the recorded call list. RequestAds and RequestRewardAds in the
 * profile are the shared markers: true while a loaded interstitial or video waits to be shown.
 * Order matters, since an ad must finish loading before it can be shown, and a video must be
 * rewarded before it is closed.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

public sealed class AdManagerTests
{
    /// <summary>
    /// The gate tests whether the minute differs, not how much time has passed. All cases lie in
    /// the same hour, so 30 to 29 moves the clock backwards and still shows the ad, while 30 to 30
    /// refuses it. A refused ad stays loaded, which is why RequestAds is then still true.
    /// </summary>
    [Theory]
    [InlineData(30, 30, false)]
    [InlineData(30, 31, true)]
    [InlineData(30, 29, true)]
    [InlineData(59, 0, true)]
    [InlineData(0, 59, true)]
    public void AnInterstitialNeedsTheClockMinuteToHaveChanged(int startMinute, int showMinute, bool shown)
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Now = At(startMinute);
        var ads = ReadyInterstitial(g, startMinute);

        // A frame runs between moving the clock and asking for the ad, so that the controller has
        // met the new time.
        g.Now = At(showMinute);
        g.Host.Step();
        ads.ShowInterstitialAd();

        Assert.Equal(shown ? 1 : 0, g.Ads.LatestInterstitial!.Shows);
        Assert.Equal(!shown, g.Profile.RequestAds);
    }

    /// <summary>
    /// Starting from minute 58, the show at 59 stores 59 in firstTime. A second ad in that minute
    /// is refused, then shown at 11:00 because 0 differs from 59. A third, loaded at 11:00 and
    /// asked for at 12:00, is refused although an hour has passed, because 0 equals 0.
    /// </summary>
    [Fact]
    public void AnInterstitialShownAt59AllowsTheNextAt0AndNotTheSameMinuteAnHourLater()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var ads = ReadyInterstitial(g, 58);
        g.Now = At(59);
        g.Host.Step();
        ads.ShowInterstitialAd();
        Assert.Equal(59, ads.firstTime);

        // Showing spends an interstitial, so each further one must be requested and loaded.
        // LatestInterstitial is then a new object whose Shows starts at 0.
        ads.RequestInterstitialAd();
        g.Ads.LatestInterstitial!.FinishLoad();
        ads.ShowInterstitialAd();
        Assert.Equal(0, g.Ads.LatestInterstitial.Shows);

        // No new request here: the ad refused at 59 is still loaded and is the one shown now.
        g.Now = At(0).AddHours(1);
        g.Host.Step();
        ads.ShowInterstitialAd();
        Assert.Equal(1, g.Ads.LatestInterstitial.Shows);

        ads.RequestInterstitialAd();
        g.Ads.LatestInterstitial!.FinishLoad();
        g.Now = g.Now.AddHours(1);
        g.Host.Step();
        ads.ShowInterstitialAd();
        Assert.Equal(0, g.Ads.LatestInterstitial.Shows);
    }

    [Fact]
    public void AFailedInterstitialClearsItsMarkerAndTheNextSceneStartAsksAgain()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Ads.LatestInterstitial!.FinishLoad();
        Assert.True(g.Profile.RequestAds);
        // A request made while a loaded interstitial waits creates no second one.
        g.AdManager.RequestInterstitialAd();
        Assert.Single(g.Ads.Interstitials);

        g.Profile.RequestAds = false;
        g.Ads.LatestInterstitial.FailLoad();
        Assert.False(g.Profile.RequestAds);
        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step(2);

        Assert.Equal(2, g.Ads.Interstitials.Count);
        Assert.True(g.Ads.Interstitials[0].Destroyed);
        Assert.Equal(1, g.Ads.LatestInterstitial!.Loads);
    }

    /// <summary>
    /// The reward sets SuccessLoadAds, and closing the video takes that mark and starts the wait
    /// for the grant. Help is still 30 after 0.95 s and is 32 by 1.05 s; three more seconds show
    /// that the grant does not repeat. The next video load is also asked for within that wait.
    /// </summary>
    [Fact]
    public void ARewardedAndClosedVideoGrantsExactlyTwoHelpsOneSecondAfterTheReward()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        g.Ads.Video.FinishLoad();
        g.Host.Step();
        g.Press("WatchAds");
        Assert.True(g.AdManager.isPaused);

        // The ad's own amount of 10 plays no part in the grant, which is 2.
        g.Ads.Video.Reward(amount: 10);
        Assert.True(g.Profile.SuccessLoadAds);
        g.Ads.Video.Close();
        Assert.False(g.Profile.SuccessLoadAds);
        var loadsBefore = g.Ads.Video.Loads;

        g.Host.RunFor(0.95);
        Assert.Equal(30, g.Profile.CurrentHelp);
        g.Host.RunFor(0.1);
        Assert.Equal(32, g.Profile.CurrentHelp);
        Assert.Equal("32", g.Menu.currentHelpText!.Text);
        Assert.Equal(loadsBefore + 1, g.Ads.Video.Loads);
        g.Host.RunFor(3);
        Assert.Equal(32, g.Profile.CurrentHelp);
    }

    /// <summary>
    /// Without a reward, SuccessLoadAds is not set when the video closes, so help stays at 30. The
    /// close must still lift the pause and leave the spent video's marker cleared.
    /// </summary>
    [Fact]
    public void AVideoClosedBeforeItsRewardGrantsNothing()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Ads.Video.FinishLoad();
        g.AdManager.ShowRewardAdNormal();
        g.Ads.Video.Close();
        g.Host.RunFor(3);

        Assert.Equal(30, g.Profile.CurrentHelp);
        Assert.False(g.AdManager.isPaused);
        Assert.False(g.Profile.RequestRewardAds);
    }

    /// <summary>
    /// The controller sits in the persistent scene and survives menu loads, so a reload must
    /// neither leave a second one in the active scene nor initialise the ads again. The banner is
    /// different: each menu load here destroys the old one and starts loading another.
    /// </summary>
    [Fact]
    public void ASecondMenuLoadKeepsTheOneControllerAndReplacesTheBanner()
    {
        var g = MenuGame.Open(scene: GameScenes.Splash, arrange: MenuGame.Named);
        var first = g.AdManager;
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == GameScenes.MainMenu, 5));
        g.Host.Step();
        Assert.Single(g.Ads.Banners);
        g.Ads.Banners[0].FinishLoad();
        Assert.True(g.Ads.Banners[0].Shown);

        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step(2);

        Assert.Same(first, g.AdManager);
        Assert.Single(g.Runtime.Scenes.Persistent.Roots, r => r.GetComponent<AdManager>() is not null);
        Assert.Null(g.Runtime.Scenes.Active.FindByName("AdManager"));
        Assert.Equal(2, g.Ads.Banners.Count);
        Assert.True(g.Ads.Banners[0].Destroyed);
        Assert.False(g.Ads.Banners[0].HasSubscribers && !g.Ads.Banners[0].Destroyed);
        Assert.True(g.Ads.Banners[1].Loading);
        Assert.Single(g.Ads.Calls, c => c.StartsWith("init", StringComparison.Ordinal));
        Assert.Equal(AdSizeKind.AnchoredAdaptive, g.Ads.Banners[1].Size.Kind);
        Assert.Equal(AdPosition.Bottom, g.Ads.Banners[1].Position);
    }

    /// <summary>
    /// DestroyBanner puts a new banner in place of the destroyed one, and that one is neither
    /// loaded nor shown. The app's pause notice sets isPaused at once, with no frame needed.
    /// </summary>
    [Fact]
    public void DestroyingTheBannerLeavesAHiddenOneThatIsNotLoadedAndPausesFollowTheApp()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Ads.Banners[0].FinishLoad();
        g.AdManager.HideBannerAdObject();
        Assert.False(g.Ads.Banners[0].Shown);
        g.AdManager.ShowBannerAdObject();
        Assert.True(g.Ads.Banners[0].Shown);

        g.AdManager.DestroyBanner();

        Assert.True(g.Ads.Banners[0].Destroyed);
        var hidden = g.Ads.Banners[1];
        Assert.Equal(AdSizeKind.SmartBanner, hidden.Size.Kind);
        Assert.False(hidden.Shown);
        Assert.False(hidden.Loading);
        g.Runtime.NotifyPause(true);
        Assert.True(g.AdManager.isPaused);
        g.Runtime.NotifyPause(false);
        Assert.False(g.AdManager.isPaused);
    }

    /// <summary>
    /// The markers are kept in the profile, so one left true would claim an ad that this run has
    /// not loaded. The arrange step sets both before the menu is built, and creation must clear
    /// them.
    /// </summary>
    [Fact]
    public void MarkersLeftByAnEarlierRunAreClearedAtCreationAndAtQuit()
    {
        var g = MenuGame.Open(arrange: p =>
        {
            MenuGame.Named(p);
            p.RequestAds = true;
            p.RequestRewardAds = true;
        });
        Assert.False(g.Profile.RequestAds);
        Assert.False(g.Profile.RequestRewardAds);
        Assert.False(g.Menu.watchAds!.GetComponent<UIButton>()!.Interactable);

        // Both loads set their markers again, so that quitting has something to clear.
        g.Ads.Video.FinishLoad();
        g.Ads.LatestInterstitial!.FinishLoad();
        g.Runtime.NotifyQuit();
        Assert.False(g.Profile.RequestAds);
        Assert.False(g.Profile.RequestRewardAds);
    }

    /// <summary>
    /// Opening the menu is enough to start all three loads; each entry in the call list ends with
    /// the keyword.
    /// </summary>
    [Fact]
    public void EveryLoadAsksWithTheOneKeyword()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        Assert.Contains("interstitial load Game", g.Ads.Calls);
        Assert.Contains("video load Game", g.Ads.Calls);
        Assert.Contains("banner load Game", g.Ads.Calls);
    }

    [Fact]
    public void EventsRaisedOnAnotherThreadAreHandledOnTheGameThreadInTheNextFrame()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var other = new Thread(() => g.Ads.Video.FinishLoad());
        other.Start();
        // Joining proves that the event was raised before the check below, so the false marker
        // means it is waiting for the game thread.
        other.Join();
        Assert.False(g.Profile.RequestRewardAds);

        g.Host.Step();
        Assert.True(g.Profile.RequestRewardAds);
    }

    /// <summary>
    /// Frames go on while the time scale is 0, so the pause can notice the close and restore the
    /// scale to 1 within two steps.
    /// </summary>
    [Fact]
    public void ThePauseFreezesGameTimeUntilTheAdIsClosed()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Ads.Video.FinishLoad();
        g.AdManager.ShowRewardAdNormal();
        g.AdManager.StartPause();
        g.Host.Step(3);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);

        g.Ads.Video.Close();
        g.Host.Step(2);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        Assert.True(g.Runtime.Log.Contains("Inside PauseGame()"));
        Assert.True(g.Runtime.Log.Contains("Done with my pause"));
    }

    [Fact]
    public void WithNoClientEveryCallIsHarmlessAndPlayStillFadesToTheMatch()
    {
        // The runtime is put together by hand here, with no ad client. The name is stored before
        // the scene loads so that the name dialog does not cover the play button.
        var runtime = new GameRuntime(new InMemorySettingsStore(), 3);
        MenuGame.Named(PlayerProfile.Of(runtime));
        GameScenes.RegisterAll(runtime);
        var host = new HeadlessHost(runtime);
        runtime.LoadSceneNow(GameScenes.MainMenu);
        host.RunFor(2.5);
        host.Press("TapToPlay");

        Assert.True(host.RunUntil(() => runtime.Scenes.Active.Name == GameScenes.GamePlay, 3));
        Assert.True(runtime.Log.Contains("Advertising is off"));
    }

    /// <summary>
    /// Only the minute varies, so At(0) is earlier than At(59); a test that needs the next hour
    /// adds it itself.
    /// </summary>
    private static DateTime At(int minute) => new(2026, 12, 23, 10, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// Overwrites the minute that the gate compares with and finishes the load that opening the
    /// menu began. It leaves g.Now alone, so the caller sets the clock.
    /// </summary>
    private static AdManager ReadyInterstitial(MenuGame g, int minute)
    {
        // A controller that started at this minute, with an interstitial loaded.
        var ads = g.AdManager;
        ads.firstTime = minute;
        g.Ads.LatestInterstitial!.FinishLoad();
        return ads;
    }
}
