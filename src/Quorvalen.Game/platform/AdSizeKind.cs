namespace Quorvalen.Game.Platform;

/// <summary>How a banner's size is chosen.</summary>
public enum AdSizeKind
{
    /// <summary>Full width, height chosen by the client for the screen's orientation.</summary>
    AnchoredAdaptive,

    /// <summary>The client's standard banner for the screen.</summary>
    SmartBanner,
}
