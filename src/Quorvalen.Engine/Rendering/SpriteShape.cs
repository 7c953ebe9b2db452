namespace Quorvalen.Engine;

/// <summary>The outline a sprite is drawn with. Sprites are drawn as vector shapes, so they stay sharp at any size.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Cross,
    Diamond,
}
