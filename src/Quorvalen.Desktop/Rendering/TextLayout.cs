using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Where lines of text go inside their rectangle for each alignment; pixels, y down.</summary>
public static class TextLayout
{
    /// <summary>Distance between two lines' tops, as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Left edge of a line of <paramref name="lineWidth"/> pixels.</summary>
    public static float LineX(TextAlign align, ScreenRect rect, float lineWidth) => align switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - lineWidth,
        _ => rect.X + (rect.Width - lineWidth) / 2,
    };

    /// <summary>
    /// Top of the first line's box. Centred text is centred on its capital letters' band
    /// (<paramref name="capMiddle"/>: the band's middle below the line top), which is what the eye takes as its middle.
    /// </summary>
    public static float BlockTop(TextAlign align, ScreenRect rect, int lines, float fontSize, float capMiddle)
    {
        var extra = (lines - 1) * fontSize * LineSpacing;
        return align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + rect.Height - fontSize - extra,
            _ => rect.Y + rect.Height / 2 - extra / 2 - capMiddle,
        };
    }
}
