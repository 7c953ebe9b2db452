using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// The pixels the renderer's painters touch for an item: a shape's rotated box plus its feathered edge (a mitred
/// corner reaches at most twice the feather out), a text's placed glyphs, a field's clip rectangle.
/// </summary>
internal sealed class ItemBounds(TextPainter texts) : IItemBounds
{
    // Feather and mitre (up to 2 px), with a pixel to spare for rounding at the rasteriser.
    private const int ShapeMargin = 3;
    private const int TextMargin = 1;

    public PixelRect Of(in DrawItem item, in DrawView view)
    {
        switch (item.Kind)
        {
            case DrawKind.WorldSprite:
            {
                var ppu = view.Height / view.ViewHeight;
                var cx = view.Width / 2f + (item.Center.X - view.CameraCenter.X) * ppu;
                var cy = view.Height / 2f - (item.Center.Y - view.CameraCenter.Y) * ppu;
                var hx = item.Size.X * ppu / 2;
                var hy = item.Size.Y * ppu / 2;
                var (sin, cos) = MathF.SinCos(item.Rotation * MathF.PI / 180f);
                var ex = MathF.Abs(hx * cos) + MathF.Abs(hy * sin);
                var ey = MathF.Abs(hx * sin) + MathF.Abs(hy * cos);
                return PixelRect.Around(cx - ex, cy - ey, cx + ex, cy + ey, ShapeMargin);
            }
            case DrawKind.UiImage:
            {
                var r = item.Rect;
                return PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height, ShapeMargin);
            }
            case DrawKind.UiText:
                return texts.Bounds(item.Text ?? "", item.Rect, item.FontSize, item.Align).Grow(TextMargin);
            case DrawKind.UiInput:
                return TextPainter.InputClip(item.Rect).Grow(TextMargin);
            default:
                return default;
        }
    }
}
