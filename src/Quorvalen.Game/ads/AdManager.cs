using System.Collections;
using System.Collections.Concurrent;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Ads;

/// <summary>
/// The one advertising controller of a run: the bottom banner, interstitials at scene changes and at the end
/// of a match (at most one per clock minute), and the rewarded video that grants helps. Created with the first
/// scene that holds it and kept across scene changes; a later copy removes itself at creation. An interstitial never
/// opens over what a scene holds in view (a result not yet seen, a notice): it waits until that is gone.
/// </summary>
public sealed class AdManager : Component, IApplicationLifecycle, IFrameDispatcher
{
    /// <summary>Helps granted by a rewarded video, whatever amount the client reports.</summary>
    public const int RewardHelps = 2;

    /// <summary>The single targeting keyword of every load.</summary>
    public const string Keyword = "Game";

    /// <summary>Game seconds between a reward and its helps.</summary>
    public const float RewardDelaySeconds = 1f;

    private readonly ConcurrentQueue<Action> offThreadEvents = new();
    private int mainThreadId;
    private IAdClient? client;
    private Action? bannerLoaded;
    private Action<string>? bannerFailed;
    private Action? interstitialLoaded;
    private Action? interstitialOpening;
    private Action<string>? interstitialFailed;
    private Action? interstitialClosed;
    private bool interstitialOpen;
    private bool videoOpen;
    private bool showWhenClear;

    // What scenes hold in view, each with the component that asked, so that a scene gone takes its holds along.
    private readonly List<(Component Owner, Func<bool> InView)> holds = [];

    /// <summary>The current banner, interstitial and the client's shared rewarded video.</summary>
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;

    /// <summary>An advertisement is in front of the game, or the app is paused.</summary>
    public bool isPaused;

    /// <summary>Least gap, in minutes of the clock, between two interstitials.</summary>
    public int maxTime = 1;

    /// <summary>Clock minute when the controller started or the last interstitial was shown.</summary>
    public int firstTime;

    /// <summary>Clock minute, refreshed every frame.</summary>
    public int curTime;

    /// <summary>Identities handed to the client; configuration.</summary>
    public AdIdentities identities = AdIdentities.House;

    /// <summary>False on a copy that found a live controller and removed itself.</summary>
    public bool IsLive { get; private set; }

    /// <summary>An interstitial or a rewarded video covers the window, from its opening to its closing.</summary>
    public bool AdInFront => interstitialOpen || videoOpen;

    /// <summary>An interstitial was asked for while something had to stay in view; it opens once nothing does.</summary>
    public bool InterstitialWaiting => showWhenClear;

    /// <summary>Whether something a scene holds in view keeps interstitials back now.</summary>
    public bool HeldBack
    {
        get
        {
            for (var i = holds.Count - 1; i >= 0; i--)
            {
                if (holds[i].Owner.GameObject.IsDestroyed)
                {
                    holds.RemoveAt(i);
                    continue;
                }

                if (holds[i].InView())
                    return true;
            }

            return false;
        }
    }

    // The wrapper holds no values, only the store, so keeping it saves a new one every frame.
    private PlayerProfile? profile;

    private PlayerProfile Profile => profile ??= PlayerProfile.Of(Runtime);

    protected override void Awake()
    {
        var live = Runtime.Instances.Get<AdManager>();
        if (live is not null && live != this && live.IsLive && !live.GameObject.IsDestroyed)
        {
            // The first controller keeps its objects, subscriptions and timers for the whole run.
            Enabled = false;
            GameObject.Destroy();
            return;
        }

        IsLive = true;
        mainThreadId = Environment.CurrentManagedThreadId;
        Runtime.Instances.Set(this);
        Profile.RequestAds = false;
        Profile.RequestRewardAds = false;
        GameObject.SurviveSceneChanges();
        Runtime.AddDispatcher(this);
    }

    protected override void Start()
    {
        firstTime = Runtime.Time.LocalMinute;
        client = Runtime.Services.Get<IAdClient>();
        if (client is null)
        {
            Runtime.Log.Info("Advertising is off: no advertising client.");
            return;
        }

        client.Initialize(identities.ApplicationId);
        rewardBasedVideo = client.RewardedVideo;
        rewardBasedVideo.Loaded += () => OnMain(OnRewardedLoaded);
        rewardBasedVideo.Opening += () => OnMain(() => (isPaused, videoOpen) = (true, true));
        rewardBasedVideo.Rewarded += _ => OnMain(OnRewarded);
        rewardBasedVideo.FailedToLoad += _ => OnMain(OnRewardedFailed);
        rewardBasedVideo.Closed += () => OnMain(OnRewardedClosed);
        RequestRewardAdNormal();
    }

    protected override void Update()
    {
        curTime = Runtime.Time.LocalMinute;
        if (showWhenClear && !HeldBack)
        {
            showWhenClear = false;
            ShowInterstitialAd();
        }
    }

    /// <summary>
    /// Keeps interstitials back while <paramref name="inView"/> says something of <paramref name="owner"/>'s scene must
    /// stay in view; the hold goes with the owner's object.
    /// </summary>
    public void HoldInterstitialsWhile(Component owner, Func<bool> inView)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(inView);
        holds.Add((owner, inView));
    }

    protected override void OnDestroy()
    {
        if (IsLive)
            Runtime.RemoveDispatcher(this);
    }

    /// <summary>Replaces any banner by a new one at the bottom, at the full screen width, and loads it.</summary>
    public void RequestBannerAd()
    {
        if (client is null)
            return;
        DropBanner();
        var portrait = Runtime.ScreenHeight > Runtime.ScreenWidth;
        var banner = client.CreateBanner(identities.BannerUnitId, AdSize.AnchoredAdaptive(Runtime.ScreenWidth, portrait), AdPosition.Bottom);
        SubscribeBanner(banner);
        banner.Load(Request());
    }

    /// <summary>Replaces the banner by a hidden one that is not loaded.</summary>
    public void DestroyBanner()
    {
        if (client is null || bannerView is null)
            return;
        DropBanner();
        var banner = client.CreateBanner(identities.BannerUnitId, AdSize.SmartBanner, AdPosition.Bottom);
        SubscribeBanner(banner);
        banner.Hide();
    }

    public void ShowBannerAdObject() => bannerView?.Show();

    public void HideBannerAdObject() => bannerView?.Hide();

    /// <summary>Loads a new interstitial when none is loaded.</summary>
    public void RequestInterstitialAd()
    {
        if (client is null || Profile.RequestAds)
            return;
        if (interstitial is not null)
        {
            interstitial.Loaded -= interstitialLoaded;
            interstitial.Opening -= interstitialOpening;
            interstitial.FailedToLoad -= interstitialFailed;
            interstitial.Closed -= interstitialClosed;
            interstitial.Destroy();
        }

        var ad = client.CreateInterstitial(identities.InterstitialUnitId);
        interstitialLoaded = () => OnMain(() => Profile.RequestAds = true);
        interstitialOpening = () => OnMain(() => interstitialOpen = true);
        interstitialFailed = _ => OnMain(() => Profile.RequestAds = false);
        interstitialClosed = () => OnMain(() => (isPaused, interstitialOpen) = (false, false));
        ad.Loaded += interstitialLoaded;
        ad.Opening += interstitialOpening;
        ad.FailedToLoad += interstitialFailed;
        ad.Closed += interstitialClosed;
        interstitial = ad;
        ad.Load(Request());
    }

    /// <summary>
    /// Shows the loaded interstitial when the clock's minute allows. The gap is measured in minutes of the hour,
    /// so the same minute an hour later counts as no gap. While a scene holds something in view the show waits, and
    /// happens (the gap asked again then) once nothing is held.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (!Profile.RequestAds || interstitial is null)
            return;
        if (Math.Abs(curTime - firstTime) < maxTime)
            return;
        if (HeldBack)
        {
            showWhenClear = true;
            return;
        }

        showWhenClear = false;
        interstitial.Show();
        Profile.RequestAds = false;
        firstTime = Runtime.Time.LocalMinute;
    }

    /// <summary>Loads the rewarded video when none is loaded.</summary>
    public void RequestRewardAdNormal()
    {
        if (Profile.RequestRewardAds || rewardBasedVideo is null)
            return;
        rewardBasedVideo.Load(Request(), identities.RewardedUnitId);
    }

    /// <summary>Plays the loaded rewarded video.</summary>
    public void ShowRewardAdNormal()
    {
        if (!Profile.RequestRewardAds || rewardBasedVideo is null)
            return;
        rewardBasedVideo.Show();
        Profile.RequestRewardAds = false;
    }

    /// <summary>Freezes game time until no advertisement is in front of the game.</summary>
    public void StartPause() => StartSequence(PauseGame());

    public void OnApplicationPause(bool paused) => isPaused = paused;

    public void OnApplicationQuit()
    {
        if (!IsLive)
            return;
        Profile.RequestAds = false;
        Profile.RequestRewardAds = false;
    }

    /// <summary>Runs the events a client raised on another thread.</summary>
    public void DispatchPending()
    {
        while (offThreadEvents.TryDequeue(out var e))
            e();
    }

    private void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
            action();
        else
            offThreadEvents.Enqueue(action);
    }

    private void OnRewardedLoaded()
    {
        Profile.RequestRewardAds = true;
        isPaused = false;
    }

    private void OnRewarded()
    {
        isPaused = false;
        Profile.SuccessLoadAds = true;
        StartSequence(GrantReward());
    }

    private void OnRewardedFailed()
    {
        isPaused = false;
        Profile.RequestRewardAds = false;
    }

    private void OnRewardedClosed()
    {
        isPaused = false;
        videoOpen = false;
        if (Profile.SuccessLoadAds)
            Profile.SuccessLoadAds = false;
    }

    private IEnumerator GrantReward()
    {
        yield return Wait.Seconds(RewardDelaySeconds);
        var helps = Profile.Add(ProfileKeys.CurrentHelp, RewardHelps);
        if (Runtime.Instances.Get<MainMenuManager>()?.currentHelpText is { } label)
            label.Text = helps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RequestRewardAdNormal();
    }

    private IEnumerator PauseGame()
    {
        Runtime.Log.Info("Inside PauseGame()");
        Runtime.Time.TimeScale = 0f;
        while (isPaused)
            yield return Wait.NextFrame;
        Runtime.Time.TimeScale = 1f;
        Runtime.Log.Info("Done with my pause");
    }

    private void SubscribeBanner(IBannerAd banner)
    {
        bannerLoaded = () => OnMain(() => bannerView?.Show());
        bannerFailed = _ => { };
        banner.Loaded += bannerLoaded;
        banner.FailedToLoad += bannerFailed;
        bannerView = banner;
    }

    private void DropBanner()
    {
        if (bannerView is null)
            return;
        bannerView.Loaded -= bannerLoaded;
        bannerView.FailedToLoad -= bannerFailed;
        bannerView.Destroy();
        bannerView = null;
    }

    private static AdRequest Request() => AdRequest.WithKeyword(Keyword);
}
