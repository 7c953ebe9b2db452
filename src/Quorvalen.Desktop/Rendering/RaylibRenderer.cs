using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Paints a frame's draw list with raylib: shapes are tessellated into one triangle buffer and submitted in
/// order, texts are drawn from the font atlases between them. Nothing is allocated per frame.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    // Vertices handed to rlgl per begin/end block; well below its batch size.
    private const int SubmitChunk = 3 * 1000;

    private readonly TriangleBuffer triangles = new();
    private readonly ShapePainter shapes;
    private readonly FontSet bold;
    private readonly FontSet regular;
    private readonly TextPainter texts;
    private readonly ShapeLayerCache layer = new();
    private readonly Action<int> paintBottom;
    private GameRuntime? current;

    public RaylibRenderer(FontSet bold, FontSet regular)
    {
        this.bold = bold;
        this.regular = regular;
        shapes = new ShapePainter(triangles, new PatternPainter());
        texts = new TextPainter(bold, regular);
        paintBottom = count => PaintRange(current!, 0, count);
    }

    /// <summary>Clears to the camera's background and paints <paramref name="runtime"/>'s draw list. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameRuntime runtime)
    {
        current = runtime;
        var items = runtime.DrawList;
        var bottom = 0;
        while (bottom < items.Count && items[bottom].Kind is DrawKind.WorldSprite or DrawKind.UiImage)
            bottom++;
        var start = 0;
        if (bottom > 0 && layer.TryUse(items, bottom, runtime.Camera.Background, runtime.ScreenWidth, runtime.ScreenHeight, paintBottom))
        {
            // The layer is opaque and covers the screen, so it replaces the clear.
            layer.Draw();
            start = bottom;
        }
        else
        {
            Raylib.ClearBackground(runtime.Camera.Background.ToRaylib());
        }

        PaintRange(runtime, start, items.Count);
        current = null;
    }

    private void PaintRange(GameRuntime runtime, int start, int end)
    {
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        var camera = runtime.Camera;
        var ppu = camera.PixelsPerUnit(sh);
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
