/*
 * Stands in for the advertising platform so that tests can play out ad loading and showing without
 * waiting. Load only notes the request; nothing completes until the test calls FinishLoad or
 * FailLoad, which raise the events at once, inside that call. Banners and interstitials are new
 * objects on each create call, while one rewarded video serves the client's whole life. The nested
 * fakes write to the client's shared Calls list, so a test can check the order of requests across
 * ad kinds.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Support;

/// <summary>A scriptable advertising client: it records every call, and the test decides when loads end and how.</summary>
internal sealed class FakeAdClient : IAdClient
{
    public List<string> Calls { get; } = [];

    public List<FakeBanner> Banners { get; } = [];

    public List<FakeInterstitial> Interstitials { get; } = [];

    public FakeRewardedVideo Video { get; }

    /// <summary>
    /// The video needs a reference to this client for its log, which a property initializer could
    /// not pass.
    /// </summary>
    public FakeAdClient() => Video = new FakeRewardedVideo(this);

    public IRewardedVideoAd RewardedVideo => Video;

    public FakeInterstitial? LatestInterstitial => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public void Initialize(string applicationId) => Calls.Add("init " + applicationId);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(this, size, position);
        Banners.Add(b);
        // The unit id is left out of the log, so assertions compare only the kind of size and the
        // position.
        Calls.Add($"banner {size.Kind} {position}");
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new FakeInterstitial(this);
        Interstitials.Add(i);
        Calls.Add("interstitial create");
        return i;
    }

    internal sealed class FakeBanner(FakeAdClient client, AdSize size, AdPosition position) : IBannerAd
    {
        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public AdSize Size => size;

        public AdPosition Position => position;

        /// <summary>
        /// Becomes true on the first Load and stays so; neither FinishLoad nor FailLoad resets it.
        /// </summary>
        public bool Loading { get; private set; }

        public bool Shown { get; private set; }

        public bool Destroyed { get; private set; }

        public void Load(AdRequest request)
        {
            Loading = true;
            client.Calls.Add("banner load " + string.Join(",", request.Keywords));
        }

        public void Show() => Shown = true;

        public void Hide() => Shown = false;

        public void Destroy() => Destroyed = true;

        public void FinishLoad() => Loaded?.Invoke();

        public void FailLoad() => FailedToLoad?.Invoke("no fill");

        /// <summary>
        /// Lets a test see whether the game has detached its handlers; one handler left on either
        /// event keeps it true.
        /// </summary>
        public bool HasSubscribers => Loaded is not null || FailedToLoad is not null;
    }

    internal sealed class FakeInterstitial(FakeAdClient client) : IInterstitialAd
    {
        public event Action? Loaded;

        public event Action? Opening;

        public event Action<string>? FailedToLoad;

        public event Action? Closed;

        public bool IsLoaded { get; private set; }

        public int Shows { get; private set; }

        public int Loads { get; private set; }

        public bool Destroyed { get; private set; }

        public void Load(AdRequest request)
        {
            Loads++;
            client.Calls.Add("interstitial load " + string.Join(",", request.Keywords));
        }

        public void Show()
        {
            Shows++;
            // The ad is used up before Opening is raised, so a handler that checks IsLoaded
            // already sees false. Showing again as a loaded ad takes another FinishLoad.
            IsLoaded = false;
            client.Calls.Add("interstitial show");
            Opening?.Invoke();
        }

        public void Destroy() => Destroyed = true;

        public void FinishLoad()
        {
            // Set before the event, so a Loaded handler that checks IsLoaded or shows the ad at
            // once finds it ready.
            IsLoaded = true;
            Loaded?.Invoke();
        }

        /// <summary>
        /// Leaves IsLoaded as it was and only reports the failure.
        /// </summary>
        public void FailLoad() => FailedToLoad?.Invoke("no fill");

        public void Close() => Closed?.Invoke();
    }

    internal sealed class FakeRewardedVideo(FakeAdClient client) : IRewardedVideoAd
    {
        public event Action? Loaded;

        public event Action? Opening;

        public event Action<AdReward>? Rewarded;

        public event Action<string>? FailedToLoad;

        public event Action? Closed;

        public bool IsLoaded { get; private set; }

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        /// <summary>
        /// The unit id comes with each load because the same video object is used again; it is not
        /// logged.
        /// </summary>
        public void Load(AdRequest request, string unitId)
        {
            Loads++;
            client.Calls.Add("video load " + string.Join(",", request.Keywords));
        }

        public void Show()
        {
            Shows++;
            IsLoaded = false;
            client.Calls.Add("video show");
            Opening?.Invoke();
        }

        public void FinishLoad()
        {
            IsLoaded = true;
            Loaded?.Invoke();
        }

        public void FailLoad() => FailedToLoad?.Invoke("no fill");

        /// <summary>Reports a reward of <paramref name="amount"/>, as a client would at the video's end.</summary>
        public void Reward(double amount = 10) => Rewarded?.Invoke(new AdReward("coins", amount));

        /// <summary>
        /// Raises Closed alone. A test calls Reward first to stage a video watched to its end, or
        /// only Close for one that was skipped.
        /// </summary>
        public void Close() => Closed?.Invoke();
    }
}
