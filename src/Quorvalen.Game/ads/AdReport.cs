using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Ads;

/// <summary>The advertising fields of the exit report.</summary>
public static class AdReport
{
    /// <summary>
    /// Adds "adState": whether a client runs, whether an interstitial and a rewarded video are loaded (as the
    /// client says, so the markers cleared by the quit notice do not hide it), and whether the controller has a banner.
    /// </summary>
    public static void AddTo(IDictionary<string, object?> fields, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(runtime);
        var manager = runtime.Instances.Get<AdManager>();
        fields["adState"] = new Dictionary<string, bool>(StringComparer.Ordinal)
        {
            ["client"] = runtime.Services.Get<IAdClient>() is not null,
            ["interstitialLoaded"] = manager?.interstitial?.IsLoaded ?? false,
            ["rewardedVideoLoaded"] = manager?.rewardBasedVideo?.IsLoaded ?? false,
            ["banner"] = manager?.bannerView is not null,
        };
    }
}
