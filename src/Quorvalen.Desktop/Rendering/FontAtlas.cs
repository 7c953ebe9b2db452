using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>One raylib font rasterised at one size, with a fast codepoint-to-glyph table and its cap-height band.</summary>
internal sealed unsafe class FontAtlas
{
    private readonly Dictionary<int, int> glyphIndex = [];
    private readonly int fallbackIndex;

    public FontAtlas(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        fallbackIndex = glyphIndex.GetValueOrDefault('?', 0);
        if (glyphIndex.TryGetValue('H', out var h))
        {
            CapTop = font.Glyphs[h].OffsetY;
            CapBottom = font.Glyphs[h].OffsetY + font.Recs[h].Height;
        }
        else
        {
            CapTop = font.BaseSize * 0.2f;
            CapBottom = font.BaseSize * 0.8f;
        }
    }

    public Font Font { get; }

    /// <summary>Whether this atlas was loaded by us (and is unloaded by us), not raylib's built-in font.</summary>
    public bool Owned { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>Top of capital letters below the line's top, at the base size.</summary>
    public float CapTop { get; }

    /// <summary>Bottom of capital letters (the baseline) below the line's top, at the base size.</summary>
    public float CapBottom { get; }

    public int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    /// <summary>Horizontal advance of a glyph at the base size.</summary>
    public float Advance(int index)
    {
        var g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Rectangle Rect(int index) => Font.Recs[index];
}
