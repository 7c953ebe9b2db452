namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// The flat middle of a shape's picture: the largest centred octagon (a square of half side <see cref="Half"/> with
/// its corners cut where |x| + |y| exceeds <see cref="Cut"/>, in texels from the picture's centre) over which every
/// bilinear sample gives the centre texel. A software GL shades such a part far cheaper as a plain colour than as a
/// sampled texture, and the pixels come out the same. Symmetric both ways, so the picture's row order does not matter.
/// </summary>
internal readonly record struct PictureCore(float Half, float Cut, uint Texel)
{
    // A bilinear sample reads the texels whose centres lie within one texel of it on each axis; half a texel more
    // covers rounding in the turned corners.
    private const float Reach = 1.5f;

    // Smaller middles save less than the second draw they cost.
    private const float MinShare = 0.25f;

    public bool IsEmpty => Half <= 0;

    /// <summary>The octagon's corners in texels from the centre, counter-clockwise from the right side's lower end.</summary>
    public void Corners(Span<System.Numerics.Vector2> dest)
    {
        var s = Cut - Half;
        dest[0] = new(Half, -s);
        dest[1] = new(Half, s);
        dest[2] = new(s, Half);
        dest[3] = new(-s, Half);
        dest[4] = new(-Half, s);
        dest[5] = new(-Half, -s);
        dest[6] = new(-s, -Half);
        dest[7] = new(s, -Half);
    }

    /// <summary>The core of a square picture <paramref name="side"/> texels wide, one packed RGBA texel per entry; empty when too small to pay.</summary>
    public static PictureCore Find(ReadOnlySpan<uint> texels, int side)
    {
        var centre = texels[side / 2 * side + side / 2];
        var middle = side / 2f;
        // For each ring of Chebyshev distance d from the centre, the smallest |x| + |y| of a texel off the centre's
        // colour there: an octagon may reach only rings where no such texel comes within Reach.
        var rings = (int)MathF.Ceiling(middle) + 1;
        Span<float> nearest = rings <= 512 ? stackalloc float[rings] : new float[rings];
        nearest.Fill(float.MaxValue);
        for (var y = 0; y < side; y++)
        {
            var dy = MathF.Abs(y + 0.5f - middle);
            for (var x = 0; x < side; x++)
            {
                if (texels[y * side + x] == centre)
                    continue;
                var dx = MathF.Abs(x + 0.5f - middle);
                var ring = (int)MathF.Max(dx, dy);
                nearest[ring] = MathF.Min(nearest[ring], dx + dy);
            }
        }

        var best = default(PictureCore);
        var bestArea = MinShare * side * side;
        var cutLimit = float.MaxValue;
        for (var ring = 0; ring < rings; ring++)
        {
            // An octagon of half side h excludes the texels of rings below h + Reach.
            var h = ring + 1 - Reach;
            cutLimit = MathF.Min(cutLimit, nearest[ring] - 2 * Reach);
            if (h <= 0)
                continue;
            var cut = MathF.Min(cutLimit, 2 * h);
            if (cut < h)
                break;
            var area = 4 * h * h - 2 * (2 * h - cut) * (2 * h - cut);
            if (area > bestArea)
                (best, bestArea) = (new PictureCore(h, cut, centre), area);
        }

        return best;
    }
}
