using System.Numerics;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Clips a polygon to a convex one (Sutherland–Hodgman), so patterns stay inside the shape they decorate.</summary>
public static class ConvexClip
{
    /// <summary>
    /// Writes the part of <paramref name="subject"/> inside <paramref name="clip"/> into <paramref name="dest"/>, using
    /// <paramref name="scratch"/> as working space (both as long as subject plus clip points); returns the point count.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> subject, ReadOnlySpan<Vector2> clip, Span<Vector2> dest, Span<Vector2> scratch)
    {
        if (subject.Length < 3 || clip.Length < 3)
            return 0;
        var sign = ShapeGeometry.SignedArea2(clip) >= 0 ? 1f : -1f;
        subject.CopyTo(dest);
        var count = subject.Length;
        for (var e = 0; e < clip.Length && count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            dest[..count].CopyTo(scratch);
            var input = scratch[..count];
            count = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % input.Length];
                var pIn = Side(a, b, p) * sign >= 0;
                var qIn = Side(a, b, q) * sign >= 0;
                if (pIn)
                    dest[count++] = p;
                if (pIn != qIn)
                    dest[count++] = Intersect(a, b, p, q);
            }
        }

        return count;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Intersect(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        var sp = Side(a, b, p);
        var sq = Side(a, b, q);
        var t = sp / (sp - sq);
        return p + (q - p) * t;
    }
}
