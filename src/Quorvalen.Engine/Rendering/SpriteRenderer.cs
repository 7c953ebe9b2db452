namespace Quorvalen.Engine;

/// <summary>Shows a sprite at its object's world placement.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied into the sprite's colours; its opacity fades the whole sprite.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Higher orders are drawn over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Registration order, which breaks ties between equal sorting orders.</summary>
    internal long Serial;

    protected internal override void Awake() => Runtime.Renderers.Add(this);

    protected internal override void OnDestroy() => Runtime.Renderers.Remove(this);
}
