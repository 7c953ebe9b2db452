namespace Quorvalen.Game.Platform;

/// <summary>A full-screen advertisement shown between screens.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;

    event Action? Opening;

    event Action<string>? FailedToLoad;

    event Action? Closed;

    bool IsLoaded { get; }

    void Load(AdRequest request);

    /// <summary>Shows the loaded advertisement; does nothing when none is loaded.</summary>
    void Show();

    /// <summary>Removes the interstitial for good; it raises no more events.</summary>
    void Destroy();
}
