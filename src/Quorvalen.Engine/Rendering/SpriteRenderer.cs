namespace Quorvalen.Engine;

/// <summary>Shows a sprite at its object's world placement.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? sprite;
    private Color4 color = Color4.White;
    private int sortingOrder;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetLookPicture(ref sprite, value);
    }

    /// <summary>Tint multiplied into the sprite's colours; its opacity fades the whole sprite.</summary>
    public Color4 Color
    {
        get => color;
        set => SetLookValue(ref color, value);
    }

    /// <summary>Higher orders are drawn over lower ones.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => SetLookValue(ref sortingOrder, value);
    }

    /// <summary>Registration order, which breaks ties between equal sorting orders.</summary>
    internal long Serial;

    protected internal override void Awake() => Runtime.Renderers.Add(this);

    protected internal override void OnDestroy() => Runtime.Renderers.Remove(this);
}
