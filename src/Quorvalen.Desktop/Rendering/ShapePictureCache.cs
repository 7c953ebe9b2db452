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
/// recently used picture makes room; a new screen size drops them all. Where a picture's middle is one colour
/// (<see cref="PictureCore"/>), only the band around it is drawn from the texture and the middle as a plain
/// polygon; the pictures of a run of shapes that do not overlap go out as one batch of bands and one of middles.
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

    // The middle is its vertices' colour: no texture to sample.
    private const string FlatShaderCode = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Pictures waiting to be drawn, at most: their bands and middles go out together.
    private const int MaxPending = 32;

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
    private readonly ShapePainter painter;
    private long frame;
    private int width, height;
    private bool drawing;

    // The pending pictures: the texture their bands sample, each one's screen box (none may overlap another, as
    // bands go before all middles), band vertices (x, y, u, v), middle vertices (x, y) and colours.
    private uint pendingTexture;
    private int pendingCount;
    private readonly (float X0, float Y0, float X1, float Y1)[] pendingBoxes = new (float, float, float, float)[MaxPending];
    private readonly float[] bandVertices = new float[MaxPending * 12 * 3 * 4];
    private int bandFloats;
    private readonly float[] coreVertices = new float[MaxPending * 6 * 3 * 2];
    private readonly uint[] coreColours = new uint[MaxPending];
    private readonly int[] coreEnds = new int[MaxPending];
    private int coreFloats;
    private int cores;
    private readonly Vector2[] octagon = new Vector2[8];
    private Shader flatShader;
    private bool shaderLoaded;

    /// <summary>Whether one-colour middles are drawn as plain polygons (the default); when false every picture is one textured quad.</summary>
    public bool FlatMiddles { get; set; } = true;

    /// <summary>How many pictures this frame drew with their middle as a plain polygon.</summary>
    public int FlatMiddlesDrawn { get; private set; }

    public ShapePictureCache()
    {
        painter = new ShapePainter(triangles, new PatternPainter()) { PixelScale = Oversample };
    }

    /// <summary>Starts a frame of <paramref name="count"/> items; outside any drawing to the screen's clip, as it may paint pictures.</summary>
    public void BeginFrame(in DrawView view, int count)
    {
        frame++;
        FlatMiddlesDrawn = 0;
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
            Note(sprite!, item.Color, half);
    }

    /// <summary>Whether item <paramref name="index"/> of this frame is drawn from a picture when one is ready.</summary>
    public bool Uses(int index) => uses[index];

    // Paints the look's picture when the last frame showed it too.
    private void Note(Sprite sprite, Color4 tint, Vector2 half)
    {
        var i = Find(sprite, tint, half);
        if (i >= 0)
        {
            ref var e = ref entries[i];
            if (!e.Ready && e.LastFrame == frame - 1)
                Paint(ref e);
            e.LastFrame = frame;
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
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            drawing = true;
        }

        ref var e = ref entries[i];
        var side = (float)e.Target.Texture.Width / Oversample;
        if (!FlatMiddles || e.Core.IsEmpty)
        {
            Flush();
            var texture = e.Target.Texture;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(centre.X, centre.Y, side, side),
                new Vector2(side / 2, side / 2), -rotationDegrees, Color.White);
            return true;
        }

        var reach = side * 0.7072f;
        var box = (centre.X - reach, centre.Y - reach, centre.X + reach, centre.Y + reach);
        if (pendingCount == MaxPending || (pendingCount > 0 && pendingTexture != e.Target.Texture.Id) || OverlapsPending(box))
            Flush();
        pendingTexture = e.Target.Texture.Id;
        FlatMiddlesDrawn++;
        pendingBoxes[pendingCount++] = box;
        AddPicture(ref e, centre, side, rotationDegrees);
        return true;
    }

    private bool OverlapsPending((float X0, float Y0, float X1, float Y1) box)
    {
        for (var i = 0; i < pendingCount; i++)
        {
            var p = pendingBoxes[i];
            if (p.X0 < box.X1 && box.X0 < p.X1 && p.Y0 < box.Y1 && box.Y0 < p.Y1)
                return true;
        }

        return false;
    }

    // The picture's square split into its middle and the band around it (a trapezoid along each side and a triangle
    // at each cut corner), placed as DrawTexturePro would place the whole square: turned clockwise on screen by
    // -rotation, rows flipped.
    private void AddPicture(ref Entry e, Vector2 centre, float side, float rotationDegrees)
    {
        var (sin, cos) = MathF.SinCos(-rotationDegrees * MathF.PI / 180f);
        var half = side / 2;
        var core = e.Core;
        core.Corners(octagon);
        for (var i = 0; i < 8; i++)
            octagon[i] /= Oversample;
        // Corners of the square in the octagon's order: right side's lower corner first.
        Span<Vector2> corners = [new(half, -half), new(half, half), new(-half, half), new(-half, -half)];
        for (var c = 0; c < 4; c++)
        {
            var next = corners[(c + 1) % 4];
            // The side from corner c to the next runs along octagon points 2c and 2c + 1.
            BandTriangle(corners[c], next, octagon[2 * c + 1], centre, half, sin, cos);
            BandTriangle(corners[c], octagon[2 * c + 1], octagon[2 * c], centre, half, sin, cos);
            // The cut at the next corner.
            if (octagon[2 * c + 1] != octagon[(2 * c + 2) % 8])
                BandTriangle(next, octagon[(2 * c + 2) % 8], octagon[2 * c + 1], centre, half, sin, cos);
        }

        // A clear middle adds nothing to what lies below.
        if ((core.Texel >> 24) == 0)
            return;
        for (var i = 1; i < 7; i++)
        {
            CoreVertex(octagon[0], centre, sin, cos);
            CoreVertex(octagon[i], centre, sin, cos);
            CoreVertex(octagon[i + 1], centre, sin, cos);
        }

        coreColours[cores] = core.Texel;
        coreEnds[cores++] = coreFloats;
    }

    private void BandTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 centre, float half, float sin, float cos)
    {
        BandVertex(a, centre, half, sin, cos);
        BandVertex(b, centre, half, sin, cos);
        BandVertex(c, centre, half, sin, cos);
    }

    private void BandVertex(Vector2 local, Vector2 centre, float half, float sin, float cos)
    {
        var v = bandVertices.AsSpan(bandFloats, 4);
        v[0] = centre.X + local.X * cos - local.Y * sin;
        v[1] = centre.Y + local.X * sin + local.Y * cos;
        v[2] = (local.X + half) / (2 * half);
        v[3] = 1 - (local.Y + half) / (2 * half);
        bandFloats += 4;
    }

    private void CoreVertex(Vector2 local, Vector2 centre, float sin, float cos)
    {
        coreVertices[coreFloats++] = centre.X + local.X * cos - local.Y * sin;
        coreVertices[coreFloats++] = centre.Y + local.X * sin + local.Y * cos;
    }

    // Draws the pending pictures: all bands in one draw, then all middles in one.
    private void Flush()
    {
        if (pendingCount == 0)
            return;
        // After Begin: a change of mode starts a draw with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(pendingTexture);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < bandFloats; i += 4)
        {
            Rlgl.TexCoord2f(bandVertices[i + 2], bandVertices[i + 3]);
            Rlgl.Vertex2f(bandVertices[i], bandVertices[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        if (cores > 0)
        {
            if (!shaderLoaded)
            {
                flatShader = Raylib.LoadShaderFromMemory(null, FlatShaderCode);
                shaderLoaded = true;
            }

            Raylib.BeginShaderMode(flatShader);
            Rlgl.Begin(DrawMode.Triangles);
            var from = 0;
            for (var c = 0; c < cores; c++)
            {
                var t = coreColours[c];
                Rlgl.Color4ub((byte)t, (byte)(t >> 8), (byte)(t >> 16), (byte)(t >> 24));
                for (var i = from; i < coreEnds[c]; i += 2)
                    Rlgl.Vertex2f(coreVertices[i], coreVertices[i + 1]);
                from = coreEnds[c];
            }

            Rlgl.End();
            Raylib.EndShaderMode();
        }

        pendingCount = 0;
        bandFloats = 0;
        coreFloats = 0;
        cores = 0;
    }

    /// <summary>Goes back to the default blending after pictures were drawn; true when it did (pictures had been drawn).</summary>
    public bool EndDrawing()
    {
        if (!drawing)
            return false;
        Flush();
        Raylib.EndBlendMode();
        drawing = false;
        return true;
    }

    public void Dispose()
    {
        Clear();
        if (shaderLoaded)
            Raylib.UnloadShader(flatShader);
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
            if (e.Used && e.Half == half && e.Tint == tint && (ReferenceEquals(e.Sprite, sprite) || e.Sprite!.Equals(sprite)))
                return i;
        }

        return -1;
    }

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
        e.Target = Raylib.LoadRenderTexture(side, side);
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
        e.Core = FindCore(e.Target.Texture);
        e.Ready = true;
    }

    // Read back once per picture: the texels are in GL's row order, which the symmetric core does not mind.
    private static unsafe PictureCore FindCore(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != image.Height)
                return default;
            return PictureCore.Find(new ReadOnlySpan<uint>(image.Data, image.Width * image.Height), image.Width);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Clear()
    {
        for (var i = 0; i < entries.Length; i++)
        {
            Release(ref entries[i]);
            entries[i] = default;
        }
    }

    private static void Release(ref Entry e)
    {
        if (e.Ready)
            Raylib.UnloadRenderTexture(e.Target);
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
        public PictureCore Core;
    }
}
