namespace Quorvalen.Game.Platform;

/// <summary>A banner size: its kind, and for adaptive banners the width in pixels and the orientation it is made for.</summary>
public readonly record struct AdSize(AdSizeKind Kind, int WidthPixels, bool Portrait)
{
    public static AdSize AnchoredAdaptive(int widthPixels, bool portrait) => new(AdSizeKind.AnchoredAdaptive, widthPixels, portrait);

    public static readonly AdSize SmartBanner = new(AdSizeKind.SmartBanner, 0, false);
}
