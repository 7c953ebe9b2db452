namespace Quorvalen.Engine;

/// <summary>A visible interface element. Elements with <see cref="RaycastTarget"/> cleared let presses through to what lies behind.</summary>
public abstract class UIGraphic : Component
{
    private bool raycastTarget = true;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the element catches presses.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => SetSceneValue(ref raycastTarget, value);
    }
}
