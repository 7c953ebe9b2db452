using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Pictures of a shape already turned, one per step of <see cref="StepDegrees"/> in a quarter turn, made from the
/// shape's upright picture (painted at twice the screen size) by drawing it turned at screen size once: the pixels a
/// turned quad gives on screen. Drawn upright, unscaled and at a whole pixel, a software GL copies them through its
/// fast path for plain rectangles instead of filtering a turned quad. Only shapes that a quarter turn leaves the same
/// (a square box, no pattern, one fill colour) get them. A shape's steps share one texture, in cells sized for the
/// widest step, so a frame draws all of them in one batch. A few shapes at most, least recently used first out,
/// within a byte bound; only a few steps are painted per frame.
/// </summary>
internal sealed class TurnedPictures
{
    /// <summary>The turn of a slow decoration between two shown frames (15° a second, 30 frames a second); a picture
    /// at most half a step off is a few tenths of a pixel off at the corners of a square of 60.</summary>
    public const float StepDegrees = 0.5f;

    private const int QuarterSteps = 180;
    private const int Columns = 14;
    private const int MaxLooks = 2;
    // Per look: a square of 60 pixels on screen takes 5.9 MB, one of 90 (a window half as large again) 13 MB.
    private const long MaxLookBytes = 16L << 20;
    private const int MaxPaintsPerFrame = 4;

    private readonly Look[] looks = new Look[MaxLooks];
    private long frame;
    private int paints;

    public void BeginFrame()
    {
        frame++;
        paints = 0;
    }

    /// <summary>Notes the shape shown turned by <paramref name="rotation"/> this frame and paints its picture when missing.</summary>
    public void Note(Sprite sprite, Color4 tint, Vector2 half, float rotation, Texture2D upright, Shader copy)
    {
        if (!QuarterSymmetric(sprite, half))
            return;
        var i = Find(sprite, tint, half);
        if (i < 0 && (i = Make(sprite, tint, half, upright.Width)) < 0)
            return;
        ref var look = ref looks[i];
        look.LastFrame = frame;
        var step = Step(sprite, half, rotation);
        if (look.Painted![step] || paints >= MaxPaintsPerFrame)
            return;
        paints++;
        look.Painted[step] = true;
        var (x, y) = CellCentre(look.Cell, step);
        var s = (float)upright.Width / 2;
        Raylib.BeginTextureMode(look.Atlas);
        Raylib.BeginShaderMode(copy);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(upright, new Rectangle(0, 0, upright.Width, -upright.Height), new Rectangle(x, y, s, s),
            new Vector2(s / 2, s / 2), -step * StepDegrees, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the shape's turned picture centred on the whole pixel nearest to <paramref name="centre"/>, if one is painted; within the caller's premultiplied copy mode.</summary>
    public bool TryDraw(Sprite sprite, Color4 tint, Vector2 half, Vector2 centre, float rotation)
    {
        if (!QuarterSymmetric(sprite, half))
            return false;
        var i = Find(sprite, tint, half);
        if (i < 0)
            return false;
        ref var look = ref looks[i];
        var step = Step(sprite, half, rotation);
        if (!look.Painted![step])
            return false;
        var side = Side(look.UprightWidth, step);
        var (x, y) = CellCentre(look.Cell, step);
        var corner = Corner(centre, side);
        // The atlas's rows run bottom up in GL's terms: the flipped source takes the rows under the cell's picture.
        var h = look.Atlas.Texture.Height;
        var source = new Rectangle(x - side / 2, h - (y + side / 2), side, -side);
        Raylib.DrawTexturePro(look.Atlas.Texture, source, new Rectangle(corner.X, corner.Y, side, side), Vector2.Zero, 0f, Color.White);
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < looks.Length; i++)
        {
            Release(ref looks[i]);
            looks[i] = default;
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

    /// <summary>The centre of the step's cell in the atlas, in pixels from its top left as painted; cells are <paramref name="cell"/> pixels, even.</summary>
    internal static (int X, int Y) CellCentre(int cell, int step) =>
        ((step % Columns) * cell + cell / 2, (step / Columns) * cell + cell / 2);

    private int Find(Sprite sprite, Color4 tint, Vector2 half)
    {
        for (var i = 0; i < looks.Length; i++)
        {
            ref var l = ref looks[i];
            if (l.Used && ShapePictureCache.SameLook(l.Sprite!, l.Tint, l.Half, sprite, tint, half))
                return i;
        }

        return -1;
    }

    // Makes the look's atlas in a free slot, or in that of the least recently used look not shown this frame; -1 when
    // none can go or the atlas would be too large.
    private int Make(Sprite sprite, Color4 tint, Vector2 half, int uprightWidth)
    {
        var cell = Side(uprightWidth, QuarterSteps / 2);
        var rows = (QuarterSteps + Columns - 1) / Columns;
        var slot = -1;
        for (var i = 0; i < looks.Length; i++)
        {
            if (!looks[i].Used)
            {
                slot = i;
                break;
            }

            if (looks[i].LastFrame < frame && (slot < 0 || looks[i].LastFrame < looks[slot].LastFrame))
                slot = i;
        }

        if (slot < 0 || 4L * cell * Columns * cell * rows > MaxLookBytes)
            return -1;
        ref var l = ref looks[slot];
        Release(ref l);
        l = new Look
        {
            Used = true, Sprite = sprite, Tint = tint, Half = half, UprightWidth = uprightWidth, Cell = cell, LastFrame = frame,
            Painted = new bool[QuarterSteps], Atlas = ColourTarget.Load(cell * Columns, cell * rows, screenByteOrder: true),
        };
        Raylib.BeginTextureMode(l.Atlas);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(l.Atlas.Texture, TextureFilter.Point);
        return slot;
    }

    private static void Release(ref Look l)
    {
        if (l.Used)
            ColourTarget.Unload(l.Atlas);
        l.Used = false;
    }

    private struct Look
    {
        public bool Used;
        public Sprite? Sprite;
        public Color4 Tint;
        public Vector2 Half;
        public int UprightWidth;
        public int Cell;
        public long LastFrame;
        public bool[]? Painted;
        public RenderTexture2D Atlas;
    }
}
