namespace Quorvalen.Desktop.Rendering;

/// <summary>A rectangle of whole screen pixels, top left origin, right and bottom edges exclusive; empty when it has no width or height.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels any part of the area from (x0, y0) to (x1, y1) touches, grown by <paramref name="margin"/> on every side.</summary>
    public static PixelRect Around(float x0, float y0, float x1, float y1, int margin)
    {
        if (!(x1 >= x0 && y1 >= y0))
            return default;
        return new PixelRect(Floor(x0) - margin, Floor(y0) - margin, Ceiling(x1) + margin, Ceiling(y1) + margin);
    }

    public PixelRect Grow(int pixels) => IsEmpty ? this : new(X0 - pixels, Y0 - pixels, X1 + pixels, Y1 + pixels);

    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public PixelRect Intersect(PixelRect other)
    {
        var r = new PixelRect(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return r.IsEmpty ? default : r;
    }

    public bool Intersects(PixelRect other) => !Intersect(other).IsEmpty;

    // Far off-screen coordinates (a parked sprite) stay far off-screen without overflowing.
    private static int Floor(float v) => (int)Math.Clamp(MathF.Floor(v), -1e8f, 1e8f);

    private static int Ceiling(float v) => (int)Math.Clamp(MathF.Ceiling(v), -1e8f, 1e8f);
}
