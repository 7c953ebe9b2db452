namespace Quorvalen.Game.Platform;

/// <summary>The advertising application identity and the three unit identities; configuration, not logic.</summary>
public sealed record AdIdentities(string ApplicationId, string BannerUnitId, string InterstitialUnitId, string RewardedUnitId)
{
    /// <summary>The identities of the game's own house-ad units.</summary>
    public static readonly AdIdentities House = new("quorvalen-house", "house-banner", "house-interstitial", "house-rewarded");
}
