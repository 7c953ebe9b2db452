using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Ads;

/// <summary>
/// The desktop's advertising client: house ads for the maker's other games, drawn by the game inside the window.
/// Loads finish after a simulated delay and may fail; every event is raised on the main thread, from the frame.
/// </summary>
public sealed class HouseAdClient(GameRuntime runtime, HouseAdSettings settings, int? seed = null) : IAdClient
{
    private readonly RandomSource random = new(seed);
    private HouseAdOverlay? overlay;
    private HouseRewardedVideo? video;

    public HouseAdSettings Settings => settings;

    /// <summary>The application identity given at initialisation, or null before.</summary>
    public string? ApplicationId { get; private set; }

    public IRewardedVideoAd RewardedVideo => video ??= new HouseRewardedVideo(this);

    internal GameRuntime Runtime => runtime;

    /// <summary>The window layer the ads draw on, made on first use and kept across scene changes.</summary>
    internal HouseAdOverlay Overlay => overlay is { GameObject.IsDestroyed: false } ? overlay : overlay = HouseAdOverlay.Create(runtime);

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        runtime.Log.Info($"House ads ready for {applicationId} (loads take {settings.MinLoadSeconds}-{settings.MaxLoadSeconds} s, {settings.FailureChance:P0} fail).");
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBanner(this, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this);

    /// <summary>Simulates a load: after a drawn delay, runs <paramref name="loaded"/> or, for the failing share, <paramref name="failed"/>.</summary>
    internal void SimulateLoad(Action<OtherGame> loaded, Action<string> failed)
    {
        var delay = random.Range(settings.MinLoadSeconds, settings.MaxLoadSeconds);
        var fails = settings.FailureChance > 0 && random.Range(0f, 1f) < settings.FailureChance;
        var game = OtherGames.All[random.Range(0, OtherGames.All.Count)];
        Overlay.After(delay, () =>
        {
            if (fails)
            {
                runtime.Log.Info("House ads: a load failed (simulated).");
                failed("No fill");
            }
            else
                loaded(game);
        });
    }
}
