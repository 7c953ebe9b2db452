namespace Quorvalen.Game.Platform;

/// <summary>
/// Room along the window's edges that a layer drawn over every scene takes (the house-ad banner), so that a scene
/// can lay itself out beside it rather than under it.
/// </summary>
public sealed class ScreenInsets
{
    /// <summary>Height taken along the bottom, in units of a canvas laid out for 1280 x 720.</summary>
    public float Bottom { get; set; }

    /// <summary><see cref="Bottom"/> in pixels for a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public float BottomPixels(float width, float height) => Bottom * MathF.Sqrt(width / 1280f * (height / 720f));
}
