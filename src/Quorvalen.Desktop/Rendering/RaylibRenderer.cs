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

    public RaylibRenderer(FontSet bold, FontSet regular)
    {
        this.bold = bold;
        this.regular = regular;
        shapes = new ShapePainter(triangles, new PatternPainter());
        texts = new TextPainter(bold, regular);
    }

    /// <summary>Clears to the camera's background and paints <paramref name="runtime"/>'s draw list. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameRuntime runtime)
    {
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        var camera = runtime.Camera;
        Raylib.ClearBackground(camera.Background.ToRaylib());
        var ppu = camera.PixelsPerUnit(sh);
        var items = runtime.DrawList;
        triangles.Clear();
        for (var i = 0; i < items.Count; i++)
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
            for (var i = start; i < end; i++)
            {
                var c = colors[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(positions[i].X, positions[i].Y);
            }

            Rlgl.End();
        }

        triangles.Clear();
    }
}
