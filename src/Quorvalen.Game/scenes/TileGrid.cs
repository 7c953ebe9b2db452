using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Lays its children out as a centred grid of equal tiles, as many columns as the width holds (up to
/// <see cref="MaxColumns"/>), shrinking the tiles when the rows would not fit the height.
/// </summary>
public sealed class TileGrid : Component
{
    public float TileWidth { get; set; } = 120f;

    public float TileHeight { get; set; } = 150f;

    public float Gap { get; set; } = 12f;

    public int MaxColumns { get; set; } = 10;

    private float laidOutWidth = -1f;
    private float laidOutHeight = -1f;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = FindCanvas();
        if (rt is null || canvas is null)
            return;
        var scale = canvas.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
        var w = rt.ScreenRect.Width / scale;
        var h = rt.ScreenRect.Height / scale;
        if (w <= 0 || h <= 0 || (MathF.Abs(w - laidOutWidth) < 0.5f && MathF.Abs(h - laidOutHeight) < 0.5f))
            return;
        laidOutWidth = w;
        laidOutHeight = h;
        Arrange(w, h);
    }

    private void Arrange(float width, float height)
    {
        var n = GameObject.ChildCount;
        if (n == 0)
            return;
        var fit = (int)Math.Clamp(MathF.Floor((width + Gap) / (TileWidth + Gap)), 1, Math.Min(MaxColumns, n));
        // As few rows as fit, then the columns evened out over them, so the last row is not left nearly empty.
        var rows = (n + fit - 1) / fit;
        var cols = (n + rows - 1) / rows;
        var needed = rows * TileHeight + (rows - 1) * Gap;
        var shrink = needed > height ? height / needed : 1f;
        var tw = TileWidth * shrink;
        var th = TileHeight * shrink;
        var gap = Gap * shrink;
        for (var i = 0; i < n; i++)
        {
            var tile = GameObject.GetChild(i).GetComponent<RectTransform>();
            if (tile is null)
                continue;
            int row = i / cols, col = i % cols;
            var inRow = row == rows - 1 ? n - row * cols : cols;
            var x = (col - (inRow - 1) / 2f) * (tw + gap);
            var y = -row * (th + gap) - th / 2f;
            tile.AnchorMin = tile.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            tile.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            tile.AnchoredPosition = new System.Numerics.Vector2(x, y);
            tile.SizeDelta = new System.Numerics.Vector2(tw, th);
        }
    }

    private Canvas? FindCanvas()
    {
        for (var o = GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } c)
                return c;
        }

        return null;
    }
}
