using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Pictures of turning shapes, each painted once at twice its screen size (premultiplied, sampled bilinearly) and
/// then drawn as one textured quad wherever and however turned the shape is, instead of tessellating a few hundred
/// triangles each frame (a software GL pays per triangle). A shape counts as turning while its draw item has kept
/// its sprite and changed its rotation within the last <see cref="HoldFrames"/> frames; shapes at rest keep the
/// tessellated pixels. A picture is made on the second frame in a row that shows the same look (sprite, tint, size
/// in pixels), so a look that changes every frame never pays for one. Bounded in count and size; the least
/// recently used picture makes room; a new screen size drops them all.
/// A shape is drawn upright, unscaled and at a whole pixel from a second picture already turned to the nearest
/// <see cref="TurnedPictures.StepDegrees"/> (<see cref="TurnedPictures"/>), once one is painted: a software GL copies such a picture through its fast
/// path, several times cheaper per pixel than a turned, filtered quad.
/// </summary>
internal sealed class ShapePictureCache : IDisposable
{
    private const int Oversample = 2;
    private const int MaxEntries = 32;
    private const int MaxSide = 256;
    private const float MinHalf = 4f;

    // Screen pixels around the shape's box: the feathered edge and its mitred corners reach two.
    private const float Margin = 2f;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Frames a shape still counts as turning after its last change of rotation: well over the ten or so
    /// frames between two shown steps of a slow decoration.</summary>
    public const int HoldFrames = 120;

    private readonly Entry[] entries = new Entry[MaxEntries];

    // Per draw-list index: last frame's sprite and rotation, the frame its rotation last changed, and whether this
    // frame draws it from a picture.
    private Sprite?[] lastSprite = new Sprite?[256];
    private float[] lastRotation = new float[256];
    private long[] turnedAt = new long[256];
    private bool[] uses = new bool[256];
    private readonly TriangleBuffer triangles = new();
    private readonly TurnedPictures turned = new();
    private readonly ShapePainter painter;
    private long frame;
    private int width, height;
    private bool drawing;
    private Shader copyShader;
    private bool shaderLoaded;

    public ShapePictureCache()
    {
        painter = new ShapePainter(triangles, new PatternPainter()) { PixelScale = Oversample };
    }

    /// <summary>Starts a frame of <paramref name="count"/> items; outside any drawing to the screen's clip, as it may paint pictures.</summary>
    public void BeginFrame(in DrawView view, int count)
    {
        frame++;
        turned.BeginFrame();
        if (count > uses.Length)
            Grow(Math.Max(count, 2 * uses.Length));
        if (view.Width == width && view.Height == height)
            return;
        Clear();
        width = view.Width;
        height = view.Height;
    }

    /// <summary>Notes item <paramref name="index"/> of this frame, whose half size in pixels is <paramref name="half"/>; paints its picture once it is due.</summary>
    public void Note(int index, in DrawItem item, Vector2 half)
    {
        var sprite = item.Kind == DrawKind.WorldSprite ? item.Sprite : null;
        if (sprite is null || !ReferenceEquals(sprite, lastSprite[index]))
            turnedAt[index] = long.MinValue;
        else if (item.Rotation != lastRotation[index])
            turnedAt[index] = frame;
        lastSprite[index] = sprite;
        lastRotation[index] = item.Rotation;
        uses[index] = sprite is not null && frame - turnedAt[index] <= HoldFrames && item.Color.A > 0 &&
            half.X >= MinHalf && half.Y >= MinHalf && Side(half) <= MaxSide;
        if (uses[index])
            Note(sprite!, item.Color, half, item.Rotation);
    }

    /// <summary>Whether item <paramref name="index"/> of this frame is drawn from a picture when one is ready.</summary>
    public bool Uses(int index) => uses[index];

    // Paints the look's picture when the last frame showed it too.
    private void Note(Sprite sprite, Color4 tint, Vector2 half, float rotation)
    {
        var i = Find(sprite, tint, half);
        if (i >= 0)
        {
            ref var e = ref entries[i];
            if (!e.Ready && e.LastFrame == frame - 1)
                Paint(ref e);
            e.LastFrame = frame;
            if (e.Ready)
                turned.Note(sprite, tint, half, rotation, e.Target.Texture, CopyShader());
            return;
        }

        var slot = Slot();
        if (slot < 0)
            return;
        ref var fresh = ref entries[slot];
        Release(ref fresh);
        fresh = new Entry { Used = true, Sprite = sprite, Tint = tint, Half = half, LastFrame = frame };
    }

    /// <summary>Draws the shape's picture centred on a screen point, turned counter-clockwise, if one is ready.</summary>
    public bool TryDraw(Sprite sprite, Color4 tint, Vector2 half, Vector2 centre, float rotationDegrees)
    {
        var i = Find(sprite, tint, half);
        if (i < 0 || !entries[i].Ready)
            return false;
        if (!drawing)
        {
            Raylib.BeginShaderMode(CopyShader());
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            drawing = true;
        }

        if (turned.TryDraw(sprite, tint, half, centre, rotationDegrees))
            return true;
        var texture = entries[i].Target.Texture;
        var side = (float)texture.Width / Oversample;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(centre.X, centre.Y, side, side),
            new Vector2(side / 2, side / 2), -rotationDegrees, Color.White);
        return true;
    }

    /// <summary>Goes back to the default blending after pictures were drawn; true when it did (pictures had been drawn).</summary>
    public bool EndDrawing()
    {
        if (!drawing)
            return false;
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        drawing = false;
        return true;
    }

    private Shader CopyShader()
    {
        if (!shaderLoaded)
        {
            copyShader = Raylib.LoadShaderFromMemory(null, TexelCopyShader.Code);
            shaderLoaded = true;
        }

        return copyShader;
    }

    public void Dispose()
    {
        Clear();
        if (shaderLoaded)
            Raylib.UnloadShader(copyShader);
        shaderLoaded = false;
    }

    private void Grow(int size)
    {
        Array.Resize(ref lastSprite, size);
        Array.Resize(ref lastRotation, size);
        Array.Resize(ref turnedAt, size);
        Array.Resize(ref uses, size);
    }

    private static int Side(Vector2 half)
    {
        var side = (int)MathF.Ceiling(2 * (MathF.Max(half.X, half.Y) + Margin) * Oversample);
        return side + (side & 1);
    }

    private int Find(Sprite sprite, Color4 tint, Vector2 half)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (e.Used && SameLook(e.Sprite!, e.Tint, e.Half, sprite, tint, half))
                return i;
        }

        return -1;
    }

    /// <summary>Whether a picture kept for <paramref name="kept"/> shows <paramref name="sprite"/> as drawn now.</summary>
    internal static bool SameLook(Sprite kept, Color4 keptTint, Vector2 keptHalf, Sprite sprite, Color4 tint, Vector2 half) =>
        keptHalf == half && keptTint == tint && (ReferenceEquals(kept, sprite) || kept.Equals(sprite));

    // A free slot, else the least recently used one not shown this frame.
    private int Slot()
    {
        var best = -1;
        for (var i = 0; i < entries.Length; i++)
        {
            if (!entries[i].Used)
                return i;
            if (entries[i].LastFrame < frame && (best < 0 || entries[i].LastFrame < entries[best].LastFrame))
                best = i;
        }

        return best;
    }

    private void Paint(ref Entry e)
    {
        var side = Side(e.Half);
        e.Target = ColourTarget.Load(side, side, screenByteOrder: true);
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up as the screen would cover what lies below, so the picture
        // comes out premultiplied and composites like the layers painted one by one.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        painter.Paint(e.Sprite, e.Tint, new Vector2(side / 2f), e.Half * Oversample, 0f);
        TriangleSubmitter.Submit(triangles, null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // At exactly half size each screen pixel's bilinear sample averages the picture's pixels around it; mipmaps
        // and trilinear filtering looked the same and cost a software GL a fifth more per frame.
        Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        e.Ready = true;
    }

    private void Clear()
    {
        turned.Clear();
        for (var i = 0; i < entries.Length; i++)
        {
            Release(ref entries[i]);
            entries[i] = default;
        }
    }

    private static void Release(ref Entry e)
    {
        if (e.Ready)
            ColourTarget.Unload(e.Target);

        e.Ready = false;
    }

    private struct Entry
    {
        public bool Used;
        public bool Ready;
        public Sprite? Sprite;
        public Color4 Tint;
        public Vector2 Half;
        public long LastFrame;
        public RenderTexture2D Target;
    }
}
