/*
 * Keeps vertices in two parallel arrays, a position and its colour at one index; TriangleSubmitter
 * reads both spans, then clears the count while the arrays stay for refilling.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Coloured triangles in screen pixels, collected for one submission. It grows once and is reused every frame.</summary>
internal sealed class TriangleBuffer
{
    private Vector2[] positions = new Vector2[8192];
    private Color[] colors = new Color[8192];

    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, Count);

    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        // Count moves in threes, so 8190 vertices fit at first; the next triangle (8193 > 8192)
        // doubles both arrays together.
        if (Count + 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }

        positions[Count] = a;
        colors[Count++] = ca;
        positions[Count] = b;
        colors[Count++] = cb;
        positions[Count] = c;
        colors[Count++] = cc;
    }
}
