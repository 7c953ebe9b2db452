namespace Quorvalen.Engine;

/// <summary>A visible interface element. Elements with <see cref="RaycastTarget"/> cleared let presses through to what lies behind.</summary>
public abstract class UIGraphic : Component
{
    private bool raycastTarget = true;
    private Color4 color = Color4.White;

    public Color4 Color
    {
        get => color;
        set => SetLookValue(ref color, value);
    }

    /// <summary>Whether the element catches presses.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => SetSceneValue(ref raycastTarget, value);
    }
}
