using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// One entry of a frame's draw list. World sprites carry a world centre and size; interface items carry a
/// screen rectangle in pixels (top-left origin, y down).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Color4 Color;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public ScreenRect Rect;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Focused;
    public string? Placeholder;
}
