namespace Quorvalen.Game.Platform;

/// <summary>A banner view of the advertising client.</summary>
public interface IBannerAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    void Load(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Removes the banner for good; it raises no more events.</summary>
    void Destroy();
}
