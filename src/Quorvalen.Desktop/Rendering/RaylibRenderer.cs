using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Paints a frame's draw list with raylib: shapes are tessellated into one triangle buffer and submitted in
/// order, texts are drawn from the font atlases between them. Once the longest prefix of the list that has
/// stayed the same for a couple of frames is painted, the screen is copied into a texture, so a still frame
/// costs one copy and a changing one that copy plus the items from the first change on. Nothing is allocated
/// per frame.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    /// <summary>Set to "off" to paint every item every frame (to compare against the cached frames).</summary>
    public const string CacheVariable = "QUORVALEN_DRAW_CACHE";

    // Vertices handed to rlgl per begin/end block; well below its batch size.
    private const int SubmitChunk = 3 * 1000;

    private readonly TriangleBuffer triangles = new();
    private readonly ShapePainter shapes;
    private readonly FontSet bold;
    private readonly FontSet regular;
    private readonly TextPainter texts;
    private readonly DrawListTracker tracker = new();
    private readonly DrawListLayer layer = new();

    public RaylibRenderer(FontSet bold, FontSet regular)
    {
        this.bold = bold;
        this.regular = regular;
        shapes = new ShapePainter(triangles, new PatternPainter());
        texts = new TextPainter(bold, regular);
        CacheEnabled = !string.Equals(Environment.GetEnvironmentVariable(CacheVariable), "off", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether still items are kept in the texture; when false every item is painted every frame.</summary>
    public bool CacheEnabled { get; set; }

    /// <summary>Whether the kept texture takes the window's byte order (the default) or raylib's RGBA; both are exact, the first copies faster on a software GL.</summary>
    public bool ScreenByteOrder
    {
        get => layer.ScreenByteOrder;
        init => layer = new DrawListLayer { ScreenByteOrder = value };
    }

    /// <summary>How many leading items of the last frame came from the texture.</summary>
    public int CachedItems { get; private set; }

    /// <summary>Clears to the camera's background and paints <paramref name="runtime"/>'s draw list. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameRuntime runtime)
    {
        var items = runtime.DrawList;
        var view = DrawView.Of(runtime);
        CachedItems = 0;
        // A multisampled screen keeps sub-pixel coverage that a copied picture cannot, so it is painted directly.
        if (!CacheEnabled || view.Width <= 0 || view.Height <= 0 || Raylib.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            layer.Invalidate();
            Raylib.ClearBackground(view.Background.ToRaylib());
            PaintRange(runtime, 0, items.Count);
            return;
        }

        tracker.Observe(items, view, TextPainter.CaretShown(runtime.Time.RealTime));
        if (layer.Count > tracker.FirstChange)
            layer.Invalidate();
        var start = layer.Count;
        if (start > 0)
            layer.Draw(); // opaque and screen-sized: it replaces the clear
        else
            Raylib.ClearBackground(view.Background.ToRaylib());
        CachedItems = start;

        var stable = tracker.StablePrefix;
        if (stable > start)
        {
            PaintRange(runtime, start, stable);
            layer.Capture(view, stable);
            start = stable;
        }

        PaintRange(runtime, start, items.Count);
    }

    private void PaintRange(GameRuntime runtime, int start, int end)
    {
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        var camera = runtime.Camera;
        var ppu = camera.PixelsPerUnit(sw, sh);
        var items = runtime.DrawList;
        triangles.Clear();
        for (var i = start; i < end; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case DrawKind.WorldSprite:
                    shapes.Paint(item.Sprite, item.Color, camera.WorldToScreen(item.Center, sw, sh), item.Size * (ppu / 2), item.Rotation);
                    break;
                case DrawKind.UiImage:
                    var r = item.Rect;
                    shapes.Paint(item.Sprite, item.Color, r.Center, new Vector2(r.Width / 2, r.Height / 2), 0f);
                    break;
                case DrawKind.UiText:
                    Submit();
                    texts.DrawText(item.Text ?? "", item.Rect, item.FontSize, item.Color, item.Align);
                    break;
                case DrawKind.UiInput:
                    Submit();
                    texts.DrawInput(item, runtime.Time.RealTime);
                    break;
            }
        }

        Submit();
    }

    public void Dispose()
    {
        layer.Dispose();
        bold.Dispose();
        regular.Dispose();
    }

    private void Submit()
    {
        var positions = triangles.Positions;
        var colors = triangles.Colors;
        for (var start = 0; start < positions.Length; start += SubmitChunk)
        {
            var end = Math.Min(start + SubmitChunk, positions.Length);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Triangles);
            var last = default(Color);
            for (var i = start; i < end; i++)
            {
                var c = colors[i];
                if (i == start || c.R != last.R || c.G != last.G || c.B != last.B || c.A != last.A)
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                last = c;
                Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            }

            Rlgl.End();
        }

        triangles.Clear();
    }
}
