/*
 * Runs the house ad client on a headless runtime and checks the events, overlay state and hit
 * tests a player would cause. The constructor loads an empty scene and wraps the runtime in a
 * host. The tests subscribe handlers, call Load, and let the host advance simulated seconds until
 * the load delay has passed. Handlers must be attached before time moves, because the results
 * arrive during those frames and not inside Load.
 */
using Quorvalen.Desktop.Ads;
using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Tests;

public sealed class HouseAdClientTests
{
    private readonly GameRuntime runtime = new(new InMemorySettingsStore(), 4);
    private readonly HeadlessHost host;

    public HouseAdClientTests()
    {
        // The name passed to LoadSceneNow has to match EmptyScene.SceneName, so registration comes
        // first.
        runtime.Scenes.Register(new EmptyScene());
        runtime.LoadSceneNow("Empty");
        host = new HeadlessHost(runtime);
    }

    [Fact]
    public void LoadsEndAfterTheirDelayOnTheGameThreadAndAFlakyClientFailsSome()
    {
        var steady = new HouseAdClient(runtime, HouseAdSettings.House, seed: 1);
        // A failure chance of 1 makes the outcome certain whatever the seed, while the flaky delay
        // range stays in force.
        var flaky = new HouseAdClient(runtime, HouseAdSettings.Flaky with { FailureChance = 1f }, seed: 1);
        var results = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        var ok = steady.CreateInterstitial("i");
        ok.Loaded += () => results.Add(Environment.CurrentManagedThreadId == thread ? "loaded" : "wrong thread");
        var bad = flaky.CreateInterstitial("i");
        bad.FailedToLoad += _ => results.Add("failed");
        ok.Load(AdRequest.WithKeyword("Game"));
        bad.Load(AdRequest.WithKeyword("Game"));

        // Stops 0.05 seconds short of the shortest house delay, so a result reported straight from
        // Load or too early would show up here.
        host.RunFor(HouseAdSettings.House.MinLoadSeconds - 0.05);
        Assert.Empty(results);
        host.RunFor(HouseAdSettings.Flaky.MaxLoadSeconds);
        Assert.Equal(["loaded", "failed"], results);
        Assert.True(ok.IsLoaded);
        Assert.False(bad.IsLoaded);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomOnceLoadedAndSurvivesASceneChange()
    {
        var client = new HouseAdClient(runtime, HouseAdSettings.House);
        var banner = client.CreateBanner("b", AdSize.AnchoredAdaptive(1280, false), AdPosition.Bottom);
        // Show runs from the Loaded event, so the banner appears without a further call from the
        // test.
        banner.Loaded += banner.Show;
        banner.Load(AdRequest.WithKeyword("Game"));
        host.RunFor(1.5);
        // Loading the same scene again replaces the active one; the overlay must not belong to it,
        // or the banner would vanish here.
        runtime.LoadSceneNow("Empty");
        host.Step();

        var overlay = client.Overlay;
        Assert.True(overlay.BannerVisible);
        var rect = overlay.GameObject.Find("Banner")!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows downwards, so top plus height is the bottom edge, which must meet the window's
        // 720; the last argument compares to one decimal place.
        Assert.Equal(720f, rect.Y + rect.Height, 1);
        Assert.Equal(1280f, rect.Width, 1);

        banner.Destroy();
        Assert.False(overlay.BannerVisible);
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(5.5, true)]
    public void TheVideoRewardsOnlyWhenWatchedToTheEnd(double watchSeconds, bool rewarded)
    {
        var client = new HouseAdClient(runtime, HouseAdSettings.House);
        var video = client.RewardedVideo;
        var events = new List<string>();
        video.Loaded += () => events.Add("loaded");
        video.Opening += () => events.Add("opening");
        video.Rewarded += r => events.Add("rewarded " + r.Amount);
        video.Closed += () => events.Add("closed");
        video.Load(AdRequest.WithKeyword("Game"), "v");
        host.RunFor(1.5);
        video.Show();
        host.RunFor(watchSeconds);
        // The video is still up after 5.5 seconds as well as after 2, so it ends through the close
        // button and not by running out.
        Assert.True(client.Overlay.VideoPlaying);

        host.Press(client.Overlay.VideoClose.GameObject);
        host.Step();

        // The reward must come before the close: 5.5 seconds watched gives "rewarded 2" and then
        // "closed", 2 seconds gives "closed" alone.
        Assert.Equal(rewarded ? ["loaded", "opening", "rewarded 2", "closed"] : ["loaded", "opening", "closed"], events);
        Assert.False(client.Overlay.VideoPlaying);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void AnInterstitialCoversTheWindowUntilItsCloseButtonIsPressed()
    {
        var client = new HouseAdClient(runtime, HouseAdSettings.House);
        var ad = client.CreateInterstitial("i");
        var closed = 0;
        ad.Closed += () => closed++;
        // Showing before anything is loaded must leave the overlay shut.
        ad.Show();
        Assert.False(client.Overlay.InterstitialOpen);

        ad.Load(AdRequest.WithKeyword("Game"));
        host.RunFor(1.5);
        ad.Show();
        host.Step();
        Assert.True(client.Overlay.InterstitialOpen);
        // Showing uses up the loaded ad, so another Show would need a new Load.
        Assert.False(ad.IsLoaded);
        // The topmost hit at a point away from the button is the interstitial itself, so clicks do
        // not fall through to the scene.
        Assert.Same(client.Overlay.GameObject.Find("Interstitial"), runtime.Ui.HitTest(new System.Numerics.Vector2(300, 300)));

        host.Press(client.Overlay.InterstitialClose.GameObject);
        host.Step();
        Assert.False(client.Overlay.InterstitialOpen);
        Assert.Equal(1, closed);
    }

    private sealed class EmptyScene : ISceneBuilder
    {
        public string SceneName => "Empty";

        public void Build(GameRuntime runtime, Scene scene)
        {
        }
    }
}
