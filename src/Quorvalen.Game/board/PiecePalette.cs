using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

/// <summary>
/// The six piece colours and their marks. Colours come from the Okabe–Ito palette, chosen to stay apart for
/// the common kinds of colour blindness, without its dark blue and black, which sink into the dark boards.
/// Each colour also carries its own pattern, drawn in a dark or light ink picked for contrast with the fill.
/// </summary>
public static class PiecePalette
{
    /// <summary>Drawn size of a square; a little under the cell so the cell's edge frames it.</summary>
    public const float SquareSize = 0.84f;

    private static readonly (string Name, uint Rgb, SpritePattern Pattern)[] Entries =
    [
        ("orange", 0xE69F00, SpritePattern.Dot),
        ("sky", 0x56B4E9, SpritePattern.Stripes),
        ("green", 0x009E73, SpritePattern.Ring),
        ("yellow", 0xF0E442, SpritePattern.Cross),
        ("vermillion", 0xD55E00, SpritePattern.Triangle),
        ("purple", 0xCC79A7, SpritePattern.Grid),
    ];

    /// <summary>The base colour of colour id <paramref name="colourId"/>.</summary>
    public static Color4 ColourOf(int colourId) => Color4.FromHex(Entries[colourId].Rgb);

    /// <summary>The pattern that tells colour id <paramref name="colourId"/> apart without its colour.</summary>
    public static SpritePattern PatternOf(int colourId) => Entries[colourId].Pattern;

    /// <summary>Builds the square sprite of colour id <paramref name="colourId"/>: a rounded tile with a soft gradient.</summary>
    public static Sprite SquareSprite(int colourId)
    {
        var (name, rgb, pattern) = Entries[colourId];
        var fill = Color4.FromHex(rgb);
        return new Sprite
        {
            Name = "square-" + name,
            Shape = SpriteShape.RoundedRectangle,
            Fill = Color4.Lerp(fill, Color4.White, 0.14f),
            FillBottom = Color4.Lerp(fill, Color4.Black, 0.22f),
            Outline = Color4.Lerp(fill, Color4.Black, 0.45f).WithAlpha(0.9f),
            OutlineWidth = 0.05f,
            Roundness = 0.3f,
            Pattern = pattern,
            PatternColor = InkFor(fill),
            Size = new Vector2(SquareSize, SquareSize),
        };
    }

    /// <summary>Relative luminance (sRGB), used to choose the pattern ink.</summary>
    public static float Luminance(Color4 c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    // Dark ink on light fills, light ink on dark ones.
    private static Color4 InkFor(Color4 fill) =>
        Luminance(fill) > 0.18f ? new Color4(0.08f, 0.09f, 0.14f, 0.62f) : new Color4(1f, 1f, 1f, 0.78f);
}
