using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// The root of an interface tree. It is laid out for a reference resolution and scaled with the window,
/// balancing width and height, so the interface keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1280, 720);
    private float bottomInset;
    private int sortOrder;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => SetSceneValue(ref referenceResolution, value);
    }

    /// <summary>Pixels along the bottom of the window this canvas leaves free (another layer shows there).</summary>
    public float BottomInset
    {
        get => bottomInset;
        set => SetSceneValue(ref bottomInset, value);
    }

    /// <summary>Canvases with higher orders are drawn over, and take presses before, lower ones.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => SetSceneValue(ref sortOrder, value);
    }

    /// <summary>Canvas units to pixels for a screen of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        var lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        var lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, (lw + lh) / 2);
    }

    /// <summary>
    /// Canvas units, from the bottom left of the canvas's area, of the pixel (<paramref name="x"/>, <paramref name="y"/>)
    /// counted from the window's top left.
    /// </summary>
    public Vector2 FromScreen(float x, float y, float screenWidth, float screenHeight)
    {
        var scale = ScaleFor(screenWidth, screenHeight);
        return new Vector2(x, screenHeight - y - Math.Clamp(BottomInset, 0f, screenHeight)) / scale;
    }

    protected internal override void Awake() => Runtime.Ui.AddCanvas(this);

    protected internal override void OnDestroy() => Runtime.Ui.RemoveCanvas(this);
}
