using System.Numerics;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Hands a triangle buffer to rlgl in chunks and empties it; with a clip, triangles wholly outside it are left out.</summary>
internal static class TriangleSubmitter
{
    // Vertices handed to rlgl per begin/end block; well below its batch size.
    private const int SubmitChunk = 3 * 1000;

    public static void Submit(TriangleBuffer triangles, PixelRect? paintClip)
    {
        var positions = triangles.Positions;
        var colors = triangles.Colors;
        // Outside the clip a triangle cannot touch a pixel: leaving it out spares the rasteriser its set-up.
        var clip = paintClip ?? default;
        var culls = paintClip is not null;
        for (var start = 0; start < positions.Length; start += SubmitChunk)
        {
            var end = Math.Min(start + SubmitChunk, positions.Length);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Triangles);
            var first = true;
            var last = default(Color);
            for (var i = start; i < end; i += 3)
            {
                if (culls && Outside(positions[i], positions[i + 1], positions[i + 2], clip))
                    continue;
                for (var k = i; k < i + 3; k++)
                {
                    var c = colors[k];
                    if (first || c.R != last.R || c.G != last.G || c.B != last.B || c.A != last.A)
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    first = false;
                    last = c;
                    Rlgl.Vertex2f(positions[k].X, positions[k].Y);
                }
            }

            Rlgl.End();
        }

        triangles.Clear();
    }

    private static bool Outside(Vector2 a, Vector2 b, Vector2 c, PixelRect clip) =>
        MathF.Max(a.X, MathF.Max(b.X, c.X)) < clip.X0 || MathF.Min(a.X, MathF.Min(b.X, c.X)) > clip.X1 ||
        MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < clip.Y0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > clip.Y1;
}
