using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// Places an interface element inside its parent's rectangle, in canvas units with y growing upwards.
/// Anchors are fractions of the parent's rectangle; the pivot is the point of the element that
/// <see cref="AnchoredPosition"/> moves.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetSceneValue(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetSceneValue(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetSceneValue(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetSceneValue(ref anchoredPosition, value);
    }

    /// <summary>Size added to the anchors' span; with equal anchors it is the element's size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetSceneValue(ref sizeDelta, value);
    }

    /// <summary>The rectangle on screen, in pixels, as laid out in the latest frame.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Places the element at one anchor point of its parent with a fixed size.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, less the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Computes this element's rectangle (canvas units, bottom-left origin) inside <paramref name="parent"/>.</summary>
    internal (float X, float Y, float W, float H) Resolve((float X, float Y, float W, float H) parent)
    {
        var ax0 = parent.X + parent.W * anchorMin.X;
        var ax1 = parent.X + parent.W * anchorMax.X;
        var ay0 = parent.Y + parent.H * anchorMin.Y;
        var ay1 = parent.Y + parent.H * anchorMax.Y;
        var w = ax1 - ax0 + sizeDelta.X;
        var h = ay1 - ay0 + sizeDelta.Y;
        var px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        var py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return (px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}
