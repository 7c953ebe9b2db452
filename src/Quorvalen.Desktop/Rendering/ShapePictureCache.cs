using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Pictures of turned shapes, each painted once at twice its screen size (premultiplied, sampled bilinearly) and then
/// drawn as one textured quad wherever and however turned the shape is, instead of tessellating a few hundred
/// triangles each frame (a software GL pays per triangle). A picture is made on the second frame in a row that
/// shows the same look (sprite, tint, size in pixels), so a shape whose look changes every frame never pays for
/// one. Shapes at rest are never turned and keep the tessellated pixels. Bounded in count and size; the least
/// recently used picture makes room; a new screen size drops them all.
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

    private readonly Entry[] entries = new Entry[MaxEntries];
    private readonly TriangleBuffer triangles = new();
    private readonly ShapePainter painter;
    private long frame;
    private int width, height;
    private bool drawing;

    public ShapePictureCache()
    {
        painter = new ShapePainter(triangles, new PatternPainter()) { PixelScale = Oversample };
    }

    /// <summary>Whether an item is drawn from a picture when one is ready: a turned shape of moderate size.</summary>
    public static bool Suits(in DrawItem item, Vector2 half) =>
        item.Kind == DrawKind.WorldSprite && item.Sprite is not null && item.Color.A > 0 && item.Rotation % 360f != 0f &&
        half.X >= MinHalf && half.Y >= MinHalf && Side(half) <= MaxSide;

    /// <summary>Starts a frame; outside any drawing to the screen's clip, as it may paint pictures.</summary>
    public void BeginFrame(in DrawView view)
    {
        frame++;
        if (view.Width == width && view.Height == height)
            return;
        Clear();
        width = view.Width;
        height = view.Height;
    }

    /// <summary>Notes that this frame shows a suited shape; paints its picture when the last frame showed it too.</summary>
    public void Note(Sprite sprite, Color4 tint, Vector2 half)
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

        var texture = entries[i].Target.Texture;
        var side = (float)texture.Width / Oversample;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(centre.X, centre.Y, side, side),
            new Vector2(side / 2, side / 2), -rotationDegrees, Color.White);
        return true;
    }

    /// <summary>Goes back to the painters' blending after pictures were drawn.</summary>
    public void EndDrawing()
    {
        if (!drawing)
            return;
        Raylib.EndBlendMode();
        drawing = false;
    }

    public void Dispose() => Clear();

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
        e.Ready = true;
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
    }
}
