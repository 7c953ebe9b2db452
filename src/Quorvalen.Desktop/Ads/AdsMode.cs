namespace Quorvalen.Desktop.Ads;

/// <summary>Which advertising the desktop program runs.</summary>
public enum AdsMode
{
    /// <summary>No advertising client: nothing ever loads.</summary>
    Off,

    /// <summary>House ads that load after a short delay and never fail.</summary>
    House,

    /// <summary>House ads with long delays and frequent load failures, to try the game's handling of both.</summary>
    Flaky,
}
