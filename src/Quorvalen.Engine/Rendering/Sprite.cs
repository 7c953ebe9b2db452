using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// A picture drawn by the host: a shape with a fill, an optional outline and an optional pattern.
/// Sprites are immutable descriptions shared by many displays; the display's colour tints them.
/// </summary>
public sealed record Sprite
{
    public required string Name { get; init; }

    public SpriteShape Shape { get; init; } = SpriteShape.Rectangle;

    public Color4 Fill { get; init; } = Color4.White;

    /// <summary>Outline colour; an opacity of 0 draws no outline.</summary>
    public Color4 Outline { get; init; } = Color4.Clear;

    /// <summary>Outline thickness as a share of the smaller side.</summary>
    public float OutlineWidth { get; init; } = 0.06f;

    /// <summary>Corner roundness of rounded rectangles, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; init; } = 0.3f;

    public SpritePattern Pattern { get; init; } = SpritePattern.None;

    public Color4 PatternColor { get; init; } = new(1f, 1f, 1f, 0.5f);

    /// <summary>Size in world units when shown by a <see cref="SpriteRenderer"/> at scale 1.</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>A vertical gradient: the fill at the top blends to this colour at the bottom; null for a flat fill.</summary>
    public Color4? FillBottom { get; init; }
}
