using System.Numerics;
using System.Text;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Draws interface texts and text fields glyph by glyph from the font atlases, placed per alignment and
/// snapped to whole pixels. Larger texts use the bold face, small ones the regular face. Allocates nothing.
/// </summary>
internal sealed class TextPainter(FontSet bold, FontSet regular)
{
    /// <summary>Texts from this pixel size up are drawn bold.</summary>
    public const float BoldFromSize = 20f;

    private const double CaretBlinkSeconds = 0.53;

    /// <summary>While set, everything is painted only inside this rectangle (a field's own clip is narrowed to it).</summary>
    public PixelRect? Clip { get; set; }

    public void DrawText(string text, ScreenRect rect, float fontSize, Color4 color, TextAlign align) =>
        PlaceText(text, rect, fontSize, color, align, draw: true);

    /// <summary>The pixels the glyphs of <see cref="DrawText"/> would cover, without drawing them.</summary>
    public PixelRect Bounds(string text, ScreenRect rect, float fontSize, TextAlign align) =>
        PlaceText(text, rect, fontSize, Color4.White, align, draw: false);

    private PixelRect PlaceText(string text, ScreenRect rect, float fontSize, Color4 color, TextAlign align, bool draw)
    {
        if (fontSize < 1 || color.A <= 0)
            return default;
        var atlas = (fontSize >= BoldFromSize ? bold : regular).Pick(fontSize);
        var scale = fontSize / atlas.BaseSize;
        var lines = CountLines(text);
        var capMiddle = (atlas.CapTop + atlas.CapBottom) / 2 * scale;
        var y = TextLayout.BlockTop(align, rect, lines, fontSize, capMiddle);
        var tint = color.ToRaylib();
        var rest = text.AsSpan();
        var covered = default(PixelRect);
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            var x = TextLayout.LineX(align, rect, Measure(atlas, line, scale));
            covered = covered.Union(DrawLine(atlas, line, MathF.Round(x), MathF.Round(y), scale, tint, draw, Clip));
            if (end < 0)
                break;
            rest = rest[(end + 1)..];
            y += fontSize * TextLayout.LineSpacing;
        }

        return covered;
    }

    /// <summary>A one-line field: its text (or dimmed placeholder) from the left, scrolled so the end stays visible, and a blinking caret while focused.</summary>
    public void DrawInput(in DrawItem item, double realTime)
    {
        var rect = item.Rect;
        var fontSize = item.FontSize;
        if (fontSize < 1 || rect.Width <= 0 || rect.Height <= 0)
            return;
        var atlas = regular.Pick(fontSize);
        var scale = fontSize / atlas.BaseSize;
        var pad = 0.35f * fontSize;
        var text = item.Text ?? "";
        var showPlaceholder = text.Length == 0 && !string.IsNullOrEmpty(item.Placeholder);
        var shown = showPlaceholder ? item.Placeholder! : text;
        var color = showPlaceholder ? item.Color.WithAlpha(item.Color.A * 0.45f) : item.Color;
        var width = Measure(atlas, shown, scale);
        var room = rect.Width - 2 * pad;
        var x = rect.X + pad - (showPlaceholder ? 0 : MathF.Max(0, width + 2 - room));
        var capTop = atlas.CapTop * scale;
        var capBottom = atlas.CapBottom * scale;
        var y = rect.Y + rect.Height / 2 - (capTop + capBottom) / 2;

        var clip = InputClip(rect);
        if (Clip is { } region)
            clip = clip.Intersect(region);
        if (clip.IsEmpty)
            return;
        Scissor(clip);
        DrawLine(atlas, shown, MathF.Round(x), MathF.Round(y), scale, color.ToRaylib(), draw: true, clip);
        if (item.Focused && CaretShown(realTime))
        {
            var caretX = MathF.Round(x + (showPlaceholder ? 0 : width) + 1);
            var caretTop = MathF.Round(y + capTop - 0.15f * fontSize);
            var caretHeight = MathF.Round(capBottom - capTop + 0.3f * fontSize);
            Raylib.DrawRectangleRec(new Rectangle(caretX, caretTop, MathF.Max(2f, MathF.Round(fontSize * 0.07f)), caretHeight), item.Color.ToRaylib());
        }

        if (Clip is { } outer)
            Scissor(outer);
        else
            Raylib.EndScissorMode();
    }

    /// <summary>The rectangle a field's text and caret are clipped to.</summary>
    public static PixelRect InputClip(ScreenRect rect) =>
        new((int)rect.X, (int)rect.Y, (int)rect.X + (int)MathF.Ceiling(rect.Width), (int)rect.Y + (int)MathF.Ceiling(rect.Height));

    /// <summary>Limits painting to <paramref name="rect"/> (flushing what was drawn before).</summary>
    public static void Scissor(PixelRect rect)
    {
        if (!PieceCanvas.TopDown)
        {
            Raylib.BeginScissorMode(rect.X0, rect.Y0, rect.Width, rect.Height);
            return;
        }

        // What BeginScissorMode does, with rows counted from the top.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X0, rect.Y0, rect.Width, rect.Height);
    }

    /// <summary>Whether a focused field's caret is in the shown half of its blink at <paramref name="realTime"/>.</summary>
    public static bool CaretShown(double realTime) => realTime % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;

    private static int CountLines(string text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
                lines++;
        }

        return lines;
    }

    private static float Measure(FontAtlas atlas, ReadOnlySpan<char> line, float scale)
    {
        var width = 0f;
        var rest = line;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            width += atlas.Advance(atlas.IndexOf(rune.Value)) * scale;
        }

        return width;
    }

    // Glyphs wholly outside <paramref name="clip"/> are left out: they could not touch a pixel inside it.
    private static PixelRect DrawLine(FontAtlas atlas, ReadOnlySpan<char> line, float x, float y, float scale, Color tint, bool draw, PixelRect? clip)
    {
        var texture = atlas.Font.Texture;
        var pad = atlas.Font.GlyphPadding;
        var rest = line;
        var covered = default(PixelRect);
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            var index = atlas.IndexOf(rune.Value);
            var r = atlas.Rect(index);
            if (rune.Value != ' ' && r.Width > 0 && r.Height > 0)
            {
                var g = atlas.Glyph(index);
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                if (draw && (clip is not { } c || (dst.X <= c.X1 && dst.X + dst.Width >= c.X0 && dst.Y <= c.Y1 && dst.Y + dst.Height >= c.Y0)))
                    Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
                else
                    covered = covered.Union(PixelRect.Around(dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height, 0));
            }

            x += atlas.Advance(index) * scale;
        }

        return covered;
    }
}
