using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Paints a frame's draw list with raylib: shapes are tessellated into one triangle buffer and submitted in
/// order, texts are drawn from the font atlases between them. Two copies of the screen are kept. The whole last
/// frame: when only small parts of the picture changed (a turning decoration, a timer, a hover outline), that copy
/// is put back and only the changed rectangles are painted again, clipped, with just the items that meet them.
/// And the longest prefix of the list that has stayed the same for a couple of frames: when much changed (a fade),
/// the frame starts from that copy and paints the items from the first change on. Both give exactly the pixels
/// of painting every item. Nothing is allocated per frame.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    /// <summary>Set to "off" to paint every item every frame (to compare against the cached frames).</summary>
    public const string CacheVariable = "QUORVALEN_DRAW_CACHE";

    private readonly TriangleBuffer triangles = new();
    private readonly ShapePainter shapes;
    private readonly FontSet bold;
    private readonly FontSet regular;
    private readonly TextPainter texts;
    private readonly DrawListTracker tracker = new();
    private readonly DrawListLayer layer = new();
    private readonly DrawListLayer frame = new();
    private readonly DrawListDiff diff;
    private readonly ShapePictureCache pictures = new();
    private readonly DisjointRects pieces = new();

    // Whether `frame` holds the last painted frame.
    private bool framed;

    // The rectangle being painted again, while one is.
    private PixelRect? paintClip;

    public RaylibRenderer(FontSet bold, FontSet regular)
    {
        this.bold = bold;
        this.regular = regular;
        shapes = new ShapePainter(triangles, new PatternPainter());
        texts = new TextPainter(bold, regular);
        diff = new DrawListDiff(new ItemBounds(texts));
        CacheEnabled = !string.Equals(Environment.GetEnvironmentVariable(CacheVariable), "off", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether still items are kept in the texture; when false every item is painted every frame.</summary>
    public bool CacheEnabled { get; set; }

    /// <summary>Whether the kept texture takes the window's byte order (the default) or raylib's RGBA; both are exact, the first copies faster on a software GL.</summary>
    public bool ScreenByteOrder
    {
        get => layer.ScreenByteOrder;
        init
        {
            layer = new DrawListLayer { ScreenByteOrder = value };
            frame = new DrawListLayer { ScreenByteOrder = value };
        }
    }

    /// <summary>How many leading items of the last frame came from the prefix texture (all of them when only changed rectangles were painted).</summary>
    public int CachedItems { get; private set; }

    /// <summary>Pixels the last frame painted items into: the whole screen, or the changed rectangles (0 when nothing changed).</summary>
    public long PaintedPixels { get; private set; }

    /// <summary>How many shapes the last frame drew from their kept pictures rather than tessellated.</summary>
    public int PictureItems { get; private set; }

    /// <summary>Whether the last frame was the kept last frame with only its changed rectangles painted again.</summary>
    public bool PaintedChangesOnly { get; private set; }

    /// <summary>Where the last frame differs from the one before, when it <see cref="PaintedChangesOnly"/>.</summary>
    public DamageRegion Changed => diff.Damage;

    /// <summary>
    /// Set before painting when the window's back buffer still holds the last frame this renderer painted (it was
    /// shown without a swap), so painting only the changes needs no copy of the kept frame first.
    /// </summary>
    public bool BackBufferKept { get; set; }

    /// <summary>
    /// Set before painting when a frame that paints only its changes will be shown by copying them from the back
    /// buffer, which then keeps it: such a frame need not be copied into the kept frame texture.
    /// </summary>
    public bool ShowsChangesInPlace { get; set; }

    /// <summary>Clears to the camera's background and paints <paramref name="runtime"/>'s draw list. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameRuntime runtime)
    {
        var items = runtime.DrawList;
        var view = DrawView.Of(runtime);
        CachedItems = 0;
        PictureItems = 0;
        PaintedChangesOnly = false;
        PaintedPixels = (long)view.Width * view.Height;
        NotePictures(runtime, view);
        // A multisampled screen keeps sub-pixel coverage that a copied picture cannot, so it is painted directly.
        if (!CacheEnabled || view.Width <= 0 || view.Height <= 0 || Raylib.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            layer.Invalidate();
            framed = false;
            diff.Reset();
            Raylib.ClearBackground(view.Background.ToRaylib());
            PaintRange(runtime, 0, items.Count, null);
            return;
        }

        var caretShown = TextPainter.CaretShown(runtime.Time.RealTime);
        tracker.Observe(items, view, caretShown);
        diff.Compare(items, view, caretShown);
        if (layer.Count > tracker.FirstChange)
            layer.Invalidate();
        // Past half the screen, painting from the prefix copy costs about as much and keeps that copy current.
        // The changes start from the last frame: the back buffer's, or the kept copy (needed too when the prefix grows,
        // as that paints the whole screen).
        var lastFrameAt = framed || (BackBufferKept && tracker.StablePrefix <= layer.Count);
        if (!diff.Whole && lastFrameAt && 2 * diff.Damage.Area <= PaintedPixels)
            PaintChanges(runtime, view);
        else
            PaintFromPrefix(runtime, view);
    }

    private void PaintChanges(GameRuntime runtime, in DrawView view)
    {
        var items = runtime.DrawList;
        var damage = diff.Damage;
        // The changed rectangles start from the kept prefix rather than from the clear, so bring it up to date once
        // (the whole screen is covered by the kept frame right after).
        var kept = BackBufferKept;
        if (tracker.StablePrefix > layer.Count)
        {
            KeepPrefix(runtime, view);
            kept = false;
        }

        if (!kept)
            frame.Draw();
        var start = layer.Count;
        CachedItems = items.Count;
        PaintedChangesOnly = true;
        PaintedPixels = damage.Area;
        if (pieces.Cut(damage))
        {
            // Put back every piece first, then paint them: the copies wait for painting queued before them only once.
            for (var i = 0; i < pieces.Count; i++)
                RestorePiece(pieces[i], start, view);
            for (var i = 0; i < pieces.Count; i++)
                PaintPiece(runtime, pieces[i], start);
        }
        else
        {
            // Rectangles that may overlap: each is put back just before it is painted, so no pixel is painted twice.
            for (var i = 0; i < damage.Count; i++)
            {
                RestorePiece(damage[i], start, view);
                PaintPiece(runtime, damage[i], start);
            }
        }

        texts.Clip = null;
        if (damage.Count > 0)
            Raylib.EndScissorMode();
        // Shown in place, the back buffer keeps this frame, so the copy is given up rather than brought up to date
        // (a copy per rectangle makes a software GL finish its painting each time), unless items after the prefix
        // stayed the same: the prefix is about to grow, which paints the whole screen and then needs the copy.
        if (ShowsChangesInPlace && tracker.FirstChange <= layer.Count)
            framed = false;
        if (!framed)
            return;
        for (var i = 0; i < damage.Count; i++)
            frame.Update(damage[i]);
    }

    // The pixels the changed items start from inside rect: the kept prefix, or the clear when none is kept.
    private void RestorePiece(PixelRect rect, int start, in DrawView view)
    {
        TextPainter.Scissor(rect);
        if (start > 0)
            layer.Draw(rect);
        else
            Raylib.ClearBackground(view.Background.ToRaylib());
    }

    private void PaintPiece(GameRuntime runtime, PixelRect rect, int start)
    {
        TextPainter.Scissor(rect);
        texts.Clip = rect;
        PaintRange(runtime, start, runtime.DrawList.Count, rect);
    }

    private void PaintFromPrefix(GameRuntime runtime, in DrawView view)
    {
        CachedItems = layer.Count;
        KeepPrefix(runtime, view);
        PaintRange(runtime, layer.Count, runtime.DrawList.Count, null);
        frame.Capture(view, runtime.DrawList.Count);
        framed = true;
    }

    // Puts the kept prefix on screen (or the clear) and, where more items have become stable, paints them and keeps them too.
    private void KeepPrefix(GameRuntime runtime, in DrawView view)
    {
        var start = layer.Count;
        if (start > 0)
            layer.Draw(); // opaque and screen-sized: it replaces the clear
        else
            Raylib.ClearBackground(view.Background.ToRaylib());

        var stable = tracker.StablePrefix;
        if (stable > start)
        {
            PaintRange(runtime, start, stable, null);
            layer.Capture(view, stable);
        }
    }

    /// <summary>Paints items <paramref name="start"/> to <paramref name="end"/>; with a clip, only those whose bounds meet it.</summary>
    private void PaintRange(GameRuntime runtime, int start, int end, PixelRect? clip)
    {
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        var camera = runtime.Camera;
        var ppu = camera.PixelsPerUnit(sw, sh);
        var items = runtime.DrawList;
        triangles.Clear();
        var bounds = diff.Bounds;
        paintClip = clip;
        for (var i = start; i < end; i++)
        {
            if (clip is { } c && !bounds[i].Intersects(c))
                continue;
            var item = items[i];
            switch (item.Kind)
            {
                case DrawKind.WorldSprite:
                    var at = camera.WorldToScreen(item.Center, sw, sh);
                    var half = item.Size * (ppu / 2);
                    if (pictures.Uses(i) && DrawPicture(item, half, at))
                        break;
                    shapes.Paint(item.Sprite, item.Color, at, half, item.Rotation);
                    break;
                case DrawKind.UiImage:
                    var r = item.Rect;
                    shapes.Paint(item.Sprite, item.Color, r.Center, new Vector2(r.Width / 2, r.Height / 2), 0f);
                    break;
                case DrawKind.UiText:
                    Submit();
                    texts.DrawText(item.Text ?? "", item.Rect, item.FontSize, item.Color, item.Align);
                    break;
                case DrawKind.UiInput:
                    Submit();
                    texts.DrawInput(item, runtime.Time.RealTime);
                    break;
            }
        }

        Submit();
    }

    // Before any painting, as a new picture is painted off screen. Both the cached and the plain path come here,
    // so a given item is painted the same way by either.
    private void NotePictures(GameRuntime runtime, in DrawView view)
    {
        var items = runtime.DrawList;
        pictures.BeginFrame(view, items.Count);
        var ppu = runtime.Camera.PixelsPerUnit(runtime.ScreenWidth, runtime.ScreenHeight);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            pictures.Note(i, item, item.Size * (ppu / 2));
        }
    }

    private bool DrawPicture(in DrawItem item, Vector2 half, Vector2 at)
    {
        if (triangles.Count > 0)
            Submit();
        if (!pictures.TryDraw(item.Sprite!, item.Color, half, at, item.Rotation))
            return false;
        PictureItems++;
        return true;
    }

    public void Dispose()
    {
        pictures.Dispose();
        layer.Dispose();
        frame.Dispose();
        bold.Dispose();
        regular.Dispose();
    }

    private void Submit()
    {
        pictures.EndDrawing();
        TriangleSubmitter.Submit(triangles, paintClip);
    }
}
