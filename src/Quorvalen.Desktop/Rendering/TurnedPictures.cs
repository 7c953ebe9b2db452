using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Pictures of a shape already turned, one per step of <see cref="StepDegrees"/>, made from the shape's upright
/// picture (painted at twice the screen size) by drawing it turned at screen size once: the pixels a turned quad
/// gives on screen. Drawn upright, unscaled and at a whole pixel, a software GL copies them through its fast path
/// for plain rectangles instead of filtering a turned quad. A shape that looks the same after a quarter turn needs
/// the steps of a quarter turn only. Bounded in count and bytes, least recently used first out; only a few are
/// painted per frame, so a shape turning by arbitrary angles keeps its turned quads.
/// </summary>
internal sealed class TurnedPictures
{
    /// <summary>The turn of a slow decoration between two shown frames (15° a second, 30 frames a second); a picture
    /// at most half a step off is a few tenths of a pixel off at the corners of a square of 60.</summary>
    public const float StepDegrees = 0.5f;

    private const int MaxEntries = 192;
    private const long MaxBytes = 8L << 20;
    private const int MaxPaintsPerFrame = 4;

    private readonly Entry[] entries = new Entry[MaxEntries];
    private long bytes;
    private long frame;
    private int paints;

    /// <summary>Bytes the pictures take.</summary>
    public long Bytes => bytes;

    public void BeginFrame()
    {
        frame++;
        paints = 0;
    }

    /// <summary>Notes the shape shown turned by <paramref name="rotation"/> this frame and paints its picture when missing.</summary>
    public void Note(Sprite sprite, Color4 tint, Vector2 half, float rotation, Texture2D upright, Shader copy)
    {
        var step = Step(sprite, half, rotation);
        var i = Find(sprite, tint, half, step);
        if (i >= 0)
        {
            entries[i].LastFrame = frame;
            return;
        }

        if (paints >= MaxPaintsPerFrame)
            return;
        var side = Side(upright.Width, step);
        var size = 4L * side * side;
        var slot = Slot(size);
        if (slot < 0)
            return;
        paints++;
        ref var e = ref entries[slot];
        Release(ref e);
        e = new Entry { Used = true, Sprite = sprite, Tint = tint, Half = half, Step = step, LastFrame = frame };
        e.Target = ColourTarget.Load(side, side, screenByteOrder: true);
        bytes += size;
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginShaderMode(copy);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var s = (float)upright.Width / 2;
        Raylib.DrawTexturePro(upright, new Rectangle(0, 0, upright.Width, -upright.Height), new Rectangle(side / 2f, side / 2f, s, s),
            new Vector2(s / 2, s / 2), -step * StepDegrees, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Point);
    }

    /// <summary>Draws the shape's turned picture centred on the whole pixel nearest to <paramref name="centre"/>, if one is painted; within the caller's premultiplied copy mode.</summary>
    public bool TryDraw(Sprite sprite, Color4 tint, Vector2 half, Vector2 centre, float rotation)
    {
        var i = Find(sprite, tint, half, Step(sprite, half, rotation));
        if (i < 0)
            return false;
        var texture = entries[i].Target.Texture;
        var side = texture.Width;
        var corner = Corner(centre, side);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, side, -side), new Rectangle(corner.X, corner.Y, side, side), Vector2.Zero, 0f, Color.White);
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < entries.Length; i++)
        {
            Release(ref entries[i]);
            entries[i] = default;
        }
    }

    /// <summary>The step nearest to the turn, counted within a quarter turn for a shape that a quarter turn leaves the same.</summary>
    internal static int Step(Sprite sprite, Vector2 half, float rotation)
    {
        var period = QuarterSymmetric(sprite, half) ? 90f : 360f;
        var steps = (int)MathF.Round(period / StepDegrees);
        var step = (int)MathF.Round(rotation / StepDegrees) % steps;
        return step < 0 ? step + steps : step;
    }

    /// <summary>Whether a quarter turn leaves the shape's picture the same: a square box and a shape and fill without a direction.</summary>
    internal static bool QuarterSymmetric(Sprite sprite, Vector2 half) =>
        half.X == half.Y && sprite.Pattern == SpritePattern.None && sprite.FillBottom is null;

    /// <summary>The top left corner, on a whole pixel, of a picture <paramref name="side"/> pixels wide centred nearest to <paramref name="centre"/>.</summary>
    internal static Vector2 Corner(Vector2 centre, int side) =>
        new(MathF.Round(centre.X - side / 2f), MathF.Round(centre.Y - side / 2f));

    /// <summary>The turned picture's box, even so its centre is a pixel corner: the upright picture (<paramref name="uprightWidth"/>
    /// pixels at twice the screen size) turned by the step, on whole pixels, with a pixel round it for the filter's reach.</summary>
    internal static int Side(int uprightWidth, int step)
    {
        var (sin, cos) = MathF.SinCos(step * StepDegrees * MathF.PI / 180f);
        var side = (int)MathF.Ceiling(uprightWidth / 2f * (MathF.Abs(sin) + MathF.Abs(cos))) + 2;
        return side + (side & 1);
    }

    private int Find(Sprite sprite, Color4 tint, Vector2 half, int step)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (e.Used && e.Step == step && e.Half == half && e.Tint == tint && (ReferenceEquals(e.Sprite, sprite) || e.Sprite!.Equals(sprite)))
                return i;
        }

        return -1;
    }

    // A free slot with room for size bytes, freeing the least recently used pictures not shown this frame; -1 when none can go.
    private int Slot(long size)
    {
        while (true)
        {
            var free = -1;
            var oldest = -1;
            for (var i = 0; i < entries.Length; i++)
            {
                if (!entries[i].Used)
                    free = free < 0 ? i : free;
                else if (entries[i].LastFrame < frame && (oldest < 0 || entries[i].LastFrame < entries[oldest].LastFrame))
                    oldest = i;
            }

            if (free >= 0 && bytes + size <= MaxBytes)
                return free;
            if (oldest < 0)
                return -1;
            Release(ref entries[oldest]);
            entries[oldest] = default;
        }
    }

    private void Release(ref Entry e)
    {
        if (!e.Used)
            return;
        bytes -= 4L * e.Target.Texture.Width * e.Target.Texture.Height;
        ColourTarget.Unload(e.Target);
        e.Used = false;
    }

    private struct Entry
    {
        public bool Used;
        public Sprite? Sprite;
        public Color4 Tint;
        public Vector2 Half;
        public int Step;
        public long LastFrame;
        public RenderTexture2D Target;
    }
}
