namespace Quorvalen.Game.Platform;

/// <summary>The shared rewarded video: watched to its end it grants a reward, then it is closed.</summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;

    event Action? Opening;

    event Action<AdReward>? Rewarded;

    event Action<string>? FailedToLoad;

    event Action? Closed;

    bool IsLoaded { get; }

    void Load(AdRequest request, string unitId);

    /// <summary>Plays the loaded video; does nothing when none is loaded.</summary>
    void Show();
}
