namespace Quorvalen.Game.Platform;

/// <summary>
/// The advertising client: a bottom banner, interstitials and one shared rewarded video. Implementations may
/// raise their events on any thread; the advertising controller moves them to the main thread.
/// </summary>
public interface IAdClient
{
    /// <summary>Starts the client for the application identity; calls before it are still accepted.</summary>
    void Initialize(string applicationId);

    /// <summary>Makes a banner for <paramref name="unitId"/>; nothing shows until it is loaded and shown.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Makes an interstitial for <paramref name="unitId"/>; it must be loaded before it can be shown.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The client's one rewarded-video object, shared for the whole run.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
