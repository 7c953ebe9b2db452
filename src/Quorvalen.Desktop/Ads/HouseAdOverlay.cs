/*
 * Draws the house ads on one canvas that outlives scene changes, and keeps the timers for their
 * simulated loads. Create builds the three layers hidden and hooks them into input; ShowBanner,
 * ShowInterstitial and PlayVideo then fill a layer and activate it. Each layer's active flag is
 * its only open-or-closed state, and the visibility properties, Escape handling and Update read
 * it. Update runs due timers and counts the video down on real time, paying the reward at zero.
 * Closing by button or by Escape takes the same path, which hides the layer and then runs the
 * caller's callback once.
 */
using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Ads;

/// <summary>
/// The layer the house ads draw on, over every scene: the banner along the bottom, the full-window
/// interstitial and the rewarded video. It also runs the simulated load delays, on real time, so an ad loads
/// even while game time is frozen.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>Canvas order above every scene's own layers.</summary>
    public const int SortOrder = 100;

    /// <summary>Banner height in canvas units (landscape and portrait).</summary>
    public const float BannerHeight = 52f;
    public const float BannerHeightPortrait = 64f;

    /// <summary>
    /// At is an absolute RealTime, not a remaining delay. The list is in order of adding, not of
    /// due time, so Update looks through all of it.
    /// </summary>
    private readonly List<(double At, Action Run)> timers = [];
    /// <summary>
    /// The caller that showed the banner last; only it can hide the banner.
    /// </summary>
    private object? bannerOwner;
    private OtherGame? bannerGame;
    private OtherGame? adGame;
    /// <summary>
    /// This and the two video callbacks are set when an ad is shown and cleared before they run, so
    /// each runs at most once per showing.
    /// </summary>
    private Action? onInterstitialClosed;
    private Action? onVideoRewarded;
    private Action? onVideoClosed;
    private float videoLength;
    /// <summary>
    /// The whole second now written in the countdown texts. The countdown never yields -1, so that
    /// value forces the next refresh.
    /// </summary>
    private int shownSeconds = -1;

    // Built by Create.
    private GameObject banner = null!;
    private UIImage bannerCover = null!;
    private UIImage bannerEmblem = null!;
    private UIText bannerTitle = null!;
    private GameObject interstitial = null!;
    private UIImage adCover = null!;
    private UIImage adEmblem = null!;
    private UIText adTitle = null!;
    private GameObject video = null!;
    private UIImage videoCover = null!;
    private UIImage videoEmblem = null!;
    private UIText videoTitle = null!;
    private UIText videoCountdown = null!;
    private UIText videoStatus = null!;
    private RectTransform videoProgress = null!;

    /// <summary>
    /// Reads the layer's own flag, so it is valid only after BuildBanner has run.
    /// </summary>
    public bool BannerVisible => banner.ActiveSelf;

    public bool InterstitialOpen => interstitial.ActiveSelf;

    public bool VideoPlaying => video.ActiveSelf;

    /// <summary>Seconds of the video still to watch for the reward; 0 once it is earned.</summary>
    public float VideoRemaining { get; private set; }

    /// <summary>The interstitial's close button.</summary>
    public UIButton InterstitialClose { get; private set; } = null!;

    /// <summary>The video's close button: early it gives up the reward, after the end it collects it.</summary>
    public UIButton VideoClose { get; private set; } = null!;

    /// <summary>The game the banner shows, or null while none is shown.</summary>
    public string? BannerTitle => BannerVisible ? bannerGame?.Title : null;

    internal static HouseAdOverlay Create(GameRuntime runtime)
    {
        var root = new GameObject(runtime, "HouseAds");
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var overlay = root.AddComponent<HouseAdOverlay>();
        // An existing ScreenInsets is kept, since other code may already hold that instance;
        // replacing it would cut such code off from later changes.
        if (runtime.Services.Get<ScreenInsets>() is null)
            runtime.Services.Set(new ScreenInsets());
        // The layers have to exist before the input hooks below are added, because those read
        // interstitial and video, which are null until built.
        overlay.BuildBanner(root);
        overlay.BuildInterstitial(root);
        overlay.BuildVideo(root);
        runtime.Input.OfferEscapeFirst(overlay.TakeEscape);
        // The banner is left out on purpose of this test: the game stays playable above it, while
        // the other two ads cover the window.
        runtime.Input.AddModalLayer(() => overlay.InterstitialOpen || overlay.VideoPlaying);
        root.SurviveSceneChanges();
        return overlay;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    internal void After(float seconds, Action action) => timers.Add((Runtime.Time.RealTime + seconds, action));

    /// <summary>
    /// The latest caller takes the banner over, whoever showed it before. The inset is set to the
    /// banner's height so that layouts reading ScreenInsets can leave that strip free.
    /// </summary>
    internal void ShowBanner(object owner, OtherGame game)
    {
        bannerOwner = owner;
        bannerGame = game;
        SetCover(bannerCover, bannerEmblem, game);
        bannerTitle.Text = game.Title + "  ·  free on the store";
        // A square window counts as landscape: 1080 by 1920 gives 64 units, 1000 by 1000 gives 52.
        // The choice is made on each showing.
        var portrait = Runtime.ScreenHeight > Runtime.ScreenWidth;
        var height = portrait ? BannerHeightPortrait : BannerHeight;
        banner.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, height);
        banner.SetActive(true);
        if (Runtime.Services.Get<ScreenInsets>() is { } insets)
            insets.Bottom = height;
    }

    /// <summary>
    /// Ignored unless the owner is the one that showed the banner last. If A shows, then B shows,
    /// A's late hide leaves B's banner and its inset in place.
    /// </summary>
    internal void HideBanner(object owner)
    {
        if (bannerOwner != owner)
            return;
        bannerOwner = null;
        banner.SetActive(false);
        if (Runtime.Services.Get<ScreenInsets>() is { } insets)
            insets.Bottom = 0;
    }

    /// <summary>
    /// The closed callback runs when the player closes the ad, by button or Escape, and not from
    /// here.
    /// </summary>
    internal void ShowInterstitial(OtherGame game, Action closed)
    {
        adGame = game;
        onInterstitialClosed = closed;
        SetCover(adCover, adEmblem, game);
        adTitle.Text = game.Title;
        interstitial.SetActive(true);
    }

    /// <summary>
    /// Sets the length, remaining time and texts before the layer is activated, so no frame shows
    /// the previous video's values. The rewarded callback runs from Update at the end of the
    /// countdown, the closed one from CloseVideo.
    /// </summary>
    internal void PlayVideo(OtherGame game, float seconds, Action rewarded, Action closed)
    {
        onVideoRewarded = rewarded;
        onVideoClosed = closed;
        // The floor of 0.1 s keeps the division in ShowVideoProgress away from zero and gives even
        // a zero-length video a countdown that can end and pay its reward.
        videoLength = Math.Max(0.1f, seconds);
        VideoRemaining = videoLength;
        shownSeconds = -1;
        SetCover(videoCover, videoEmblem, game);
        videoTitle.Text = game.Title;
        ShowVideoProgress();
        video.SetActive(true);
    }

    protected override void Update()
    {
        // The count is read anew on each turn, because an action may add timers, for example by
        // asking for another load. Those go to the end of the list and are looked at in this same
        // pass.
        for (var i = 0; i < timers.Count; i++)
        {
            if (timers[i].At > Runtime.Time.RealTime)
                continue;
            var run = timers[i].Run;
            // Removed before it runs, so an action that throws is not repeated next frame.
            // Stepping i back keeps the neighbour from being skipped: after index 0 is removed,
            // the old index 1 is at 0 and comes next.
            timers.RemoveAt(i--);
            run();
        }

        // Depends only on the video being open, so the emblem keeps moving after the reward is
        // earned, until the player closes it.
        if (VideoPlaying)
            Pulse(videoEmblem, Runtime.Time.RealTime);

        // The test for time left stops this block once zero is reached, so the reward is not paid
        // again while the finished video stays open.
        if (VideoPlaying && VideoRemaining > 0)
        {
            // Unscaled time keeps the countdown running while game time is frozen. The floor at 0
            // makes the end exact, which the ceiling in ShowVideoProgress relies on.
            VideoRemaining = Math.Max(0f, VideoRemaining - Runtime.Time.UnscaledDeltaTime);
            ShowVideoProgress();
            if (VideoRemaining <= 0)
            {
                var rewarded = onVideoRewarded;
                // Cleared before the call, so the callback can start another video without having
                // its new reward callback wiped afterwards.
                onVideoRewarded = null;
                rewarded?.Invoke();
            }
        }
    }

    // Escape belongs to an ad in front of the game, as its close button does: the scene under it never sees the key.
    private bool TakeEscape()
    {
        // One press closes one ad, the interstitial first if both are open. True marks the key as
        // taken; false, with no such ad open, leaves it to the game.
        if (InterstitialOpen)
        {
            Runtime.Log.Info("House ads: Escape closes the interstitial");
            CloseInterstitial();
        }
        else if (VideoPlaying)
        {
            Runtime.Log.Info("House ads: Escape closes the video");
            CloseVideo();
        }
        else
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// The layer is hidden and the field cleared before the callback runs. The callback therefore
    /// sees the ad as closed and may show another, whose own callback would be lost if the clearing
    /// came last.
    /// </summary>
    private void CloseInterstitial()
    {
        interstitial.SetActive(false);
        var closed = onInterstitialClosed;
        onInterstitialClosed = null;
        closed?.Invoke();
    }

    private void CloseVideo()
    {
        video.SetActive(false);
        // Dropping the callback is what makes early closing give up the reward. After a full watch
        // it is already null, so nothing earned is lost.
        onVideoRewarded = null;
        var closed = onVideoClosed;
        onVideoClosed = null;
        closed?.Invoke();
    }

    private void OpenStore(OtherGame? game)
    {
        if (game is null)
            return;
        // StoreLinks takes the game's position in OtherGames.All, so the two have to keep the same
        // order. A game not found is asked for as -1, and the browser is opened only when a link
        // comes back.
        var row = -1;
        for (var i = 0; i < OtherGames.All.Count; i++)
        {
            if (OtherGames.All[i] == game)
                row = i;
        }

        if (StoreLinks.Link(row) is { } link)
            Runtime.OpenUrl(link);
    }

    private void ShowVideoProgress()
    {
        // With a length of 5 s and 1.5 s left, done is 0.7: the bar fills to 70 % and the
        // countdown shows 2.
        var done = 1f - VideoRemaining / videoLength;
        videoProgress.AnchorMax = new Vector2(Math.Clamp(done, 0f, 1f), 1f);
        // Rounding up means 0, and with it the tick and the reward text, appears only when the
        // remaining time is really 0.
        var seconds = (int)MathF.Ceiling(VideoRemaining);
        // The bar moves on each call, but the texts are rebuilt only when the whole second
        // changes, which avoids making new strings every frame.
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        videoCountdown.Text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "✓";
        videoStatus.Text = seconds > 0
            ? $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s  ·  closing now gives no reward"
            : "Reward earned: +2 helps  ·  you can close the video";
    }

    // The "video": the game's emblem breathes on its cover while the countdown runs.
    private static void Pulse(UIImage emblem, double time)
    {
        if (emblem.GetComponent<RectTransform>() is not { } rt)
            return;
        // The inset swings between 0.21 and 0.31 on each side, so the emblem takes 58 % down to 38
        // % of its cover. At 0.8 cycles a second one breath lasts 1.25 s.
        var inset = 0.26f + 0.05f * MathF.Sin((float)(time * Math.Tau * 0.8));
        rt.AnchorMin = new Vector2(inset, inset);
        rt.AnchorMax = new Vector2(1f - inset, 1f - inset);
    }

    private static void SetCover(UIImage cover, UIImage emblem, OtherGame game)
    {
        cover.Sprite = CoverArt.Backdrop(game);
        emblem.Sprite = CoverArt.Emblem(game);
    }

    /// <summary>
    /// Anchored along the whole bottom edge with its pivot there, so the height in SizeDelta grows
    /// upward; ShowBanner changes only that height.
    /// </summary>
    private void BuildBanner(GameObject root)
    {
        banner = new GameObject("Banner", root);
        var rt = banner.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, BannerHeight);
        UiKit.Image(banner, new Sprite { Name = "banner", Fill = Color4.FromHex(0xF4F6FA), FillBottom = Color4.FromHex(0xDDE3EE) }, Color4.White, catchesPresses: true);
        var bannerButton = banner.AddComponent<UIButton>();
        // The lambda reads bannerGame at the press, so one listener serves whichever game is shown
        // at that time.
        bannerButton.AddListener(() => OpenStore(bannerGame));
        // Tab and the arrows walk the game's own controls, not the ad along the bottom.
        bannerButton.KeyboardSelectable = false;
        // The first game's cover only fills the slot until ShowBanner sets the right one, here as
        // in the other two layers; OtherGames.All must not be empty.
        var slot = UiKit.Element(banner, "CoverSlot", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        (bannerCover, bannerEmblem) = CoverArt.Build(slot, OtherGames.All[0]);
        bannerTitle = UiKit.StretchedText(banner, "Title", "", 19, Color4.FromHex(0x1A2236), TextAlign.Left, left: 62, right: 170);
        var install = UiKit.Element(banner, "Install", new Vector2(1, 0.5f), new Vector2(-54, 0), new Vector2(120, 34), new Vector2(1, 0.5f));
        UiKit.Image(install, UiKit.Pill("banner-install", Color4.FromHex(0x1E88E5), new Vector2(120, 34)), Color4.White);
        UiKit.StretchedText(install, "Text", "INSTALL", 16, Color4.White);
        AdTag(banner, new Vector2(1, 0.5f), new Vector2(-12, 0));
        banner.SetActive(false);
    }

    private void BuildInterstitial(GameObject root)
    {
        interstitial = FullWindow(root, "Interstitial", 0x0B1020, 0x1B2A4A);
        var centre = new Vector2(0.5f, 0.5f);
        var slot = UiKit.Element(interstitial, "CoverSlot", centre, new Vector2(0, 70), new Vector2(240, 240), centre);
        (adCover, adEmblem) = CoverArt.Build(slot, OtherGames.All[0]);
        adTitle = UiKit.Text(UiKit.Element(interstitial, "Title", centre, new Vector2(0, -90), new Vector2(640, 60), centre), "", 46, Color4.White);
        UiKit.Text(UiKit.Element(interstitial, "Line", centre, new Vector2(0, -136), new Vector2(640, 30), centre), "New from the makers of Quorvalen  ·  free to play", 20, Color4.FromHex(0xA9B3C7));
        // Opens the store without closing the ad, so the closed callback still waits for the close
        // button or Escape.
        UiKit.Button(interstitial, "GetIt", "GET IT", centre, new Vector2(0, -200), new Vector2(240, 62), Color4.FromHex(0x4CE0A0), Color4.FromHex(0x08261A), 26, () => OpenStore(adGame));
        InterstitialClose = UiKit.Button(interstitial, "Close", "✕", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(56, 56), Color4.FromHex(0xFFFFFF, 0.16f), Color4.White, 26, CloseInterstitial);
        AdTag(interstitial, new Vector2(0, 1), new Vector2(46, -30));
        interstitial.SetActive(false);
    }

    private void BuildVideo(GameObject root)
    {
        video = FullWindow(root, "RewardedVideo", 0x05070D, 0x141A2C);
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Text(UiKit.Element(video, "Heading", new Vector2(0, 1), new Vector2(30, -30), new Vector2(400, 30), new Vector2(0, 1)), "REWARDED VIDEO", 20, Color4.FromHex(0xFFC857), TextAlign.Left);
        var slot = UiKit.Element(video, "CoverSlot", centre, new Vector2(0, 60), new Vector2(220, 220), centre);
        (videoCover, videoEmblem) = CoverArt.Build(slot, OtherGames.All[0]);
        videoTitle = UiKit.Text(UiKit.Element(video, "Title", centre, new Vector2(0, -86), new Vector2(640, 56), centre), "", 42, Color4.White);
        videoStatus = UiKit.Text(UiKit.Element(video, "Status", centre, new Vector2(0, -134), new Vector2(700, 30), centre), "", 19, Color4.FromHex(0xA9B3C7));

        var ring = UiKit.Element(video, "Countdown", new Vector2(1, 1), new Vector2(-120, -44), new Vector2(56, 56), centre);
        UiKit.Image(ring, new Sprite { Name = "countdown-ring", Shape = SpriteShape.Ring, Fill = Color4.FromHex(0xFFC857) }, Color4.White);
        videoCountdown = UiKit.StretchedText(ring, "Seconds", "", 24, Color4.White);
        // The same button serves before and after the end; CloseVideo needs no case for it, since
        // the reward callback is gone by then.
        VideoClose = UiKit.Button(video, "Close", "✕", new Vector2(1, 1), new Vector2(-44, -44), new Vector2(56, 56), Color4.FromHex(0xFFFFFF, 0.16f), Color4.White, 26, CloseVideo);

        var bar = UiKit.Element(video, "Progress", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(560, 10), new Vector2(0.5f, 0.5f));
        UiKit.Image(bar, UiKit.Pill("progress-track", Color4.FromHex(0xFFFFFF, 0.18f), new Vector2(560, 10), outline: Color4.Clear), Color4.White);
        var fill = UiKit.Stretched(bar, "Fill");
        videoProgress = fill.GetComponent<RectTransform>()!;
        // The fill starts with no width. ShowVideoProgress moves its right anchor from 0 to 1, so
        // the bar follows the track's width without any sizes being computed.
        videoProgress.AnchorMax = new Vector2(0, 1);
        UiKit.Image(fill, UiKit.Pill("progress-fill", Color4.FromHex(0xFFC857), new Vector2(560, 10), outline: Color4.Clear), Color4.White);
        video.SetActive(false);
    }

    // A layer over the whole window that takes every press, so nothing behind an ad reacts to it.
    private static GameObject FullWindow(GameObject root, string name, uint top, uint bottom)
    {
        var layer = new GameObject(name, root);
        layer.AddComponent<RectTransform>().Stretch();
        // Catching presses on the background is what shields the scene; without it, a press beside
        // the ad's buttons could reach the game.
        UiKit.Image(layer, new Sprite { Name = name + "-bg", Fill = Color4.FromHex(top), FillBottom = Color4.FromHex(bottom) }, Color4.White, catchesPresses: true);
        return layer;
    }

    private static void AdTag(GameObject parent, Vector2 anchor, Vector2 position)
    {
        // The pivot takes the anchor's X, so the position is measured from the nearer edge. On the
        // banner, -12 puts the tag 12 to 46 units from the right, 8 clear of the install button at
        // 54.
        var tag = UiKit.Element(parent, "AdTag", anchor, position, new Vector2(34, 20), new Vector2(anchor.X, 0.5f));
        UiKit.Image(tag, UiKit.Pill("ad-tag", Color4.FromHex(0xFFC857), new Vector2(34, 20), 0.3f), Color4.White);
        UiKit.StretchedText(tag, "Text", "AD", 12, Color4.FromHex(0x1A1206));
    }
}
