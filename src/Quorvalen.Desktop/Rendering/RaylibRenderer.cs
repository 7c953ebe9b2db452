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
/// of painting every item. And, while a few items keep changing under still ones (a turning ring under panels and
/// texts), the still items above them in a transparent layer (<see cref="DrawListSuffixLayer"/>), laid over each
/// changed rectangle in one quad instead of painting each of them there again; the frames painted whole then use the
/// same layering, so both ways give the same pixels. Those rectangles, when they do not overlap, are painted on a
/// colour-only canvas and copied out (<see cref="PieceCanvas"/>). Nothing is allocated per frame.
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
    private readonly DrawListSuffixLayer suffix = new();
    private readonly SuffixLayerPolicy suffixPolicy = new();
    private readonly PieceCanvas canvas = new();
    private readonly WholePaintPayback payback = new();
    private readonly Func<int, bool> suffixPays;

    // The list length and screen of the frame being painted, for `suffixPays`.
    private int paintCount;
    private PixelRect paintScreen;

    // The framebuffer put-backs go to while pieces are painted on the canvas (0: the window's back buffer).
    private uint restoreTo;

    // How many trailing items the last painted frame laid over from the suffix layer (-1: not painted by the cache).
    private int framedSuffix = -1;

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
        suffixPays = SuffixPays;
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

    /// <summary>How many trailing items the last frame laid over from the suffix layer; 0 when it painted them in turn.</summary>
    public int SuffixItems { get; private set; }

    /// <summary>
    /// With the cache off: how many trailing items to paint into a fresh transparent layer and lay over the rest, as
    /// the cache does for its <see cref="SuffixItems"/> (to compare a cached frame with the same frame painted whole).
    /// </summary>
    public int LayeredSuffix { get; set; }

    /// <summary>How many shapes the last frame drew from their kept pictures rather than tessellated.</summary>
    public int PictureItems { get; private set; }

    /// <summary>Why the last frame was painted whole rather than in its changed rectangles (null when it was not).</summary>
    public string? WholeBecause { get; private set; }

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
        SuffixItems = 0;
        PaintedChangesOnly = false;
        WholeBecause = "cache off";
        PaintedPixels = (long)view.Width * view.Height;
        NotePictures(runtime, view);
        // A multisampled screen keeps sub-pixel coverage that a copied picture cannot, so it is painted directly.
        if (!CacheEnabled || view.Width <= 0 || view.Height <= 0 || Raylib.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            layer.Invalidate();
            framed = false;
            framedSuffix = -1;
            diff.Reset();
            suffixPolicy.Reset();
            payback.Reset();
            Raylib.ClearBackground(view.Background.ToRaylib());
            var below = items.Count - Math.Clamp(LayeredSuffix, 0, items.Count);
            PaintRange(runtime, 0, below, null);
            if (below < items.Count)
                PaintSuffix(runtime, view, below);
            return;
        }

        var caretShown = TextPainter.CaretShown(runtime.Time.RealTime);
        tracker.Observe(items, view, caretShown);
        // A change inside the suffix layer (a caret's blink) is painted into it only where its own items changed.
        diff.LayerFrom = suffixPolicy.Length > 0 ? items.Count - suffixPolicy.Length : int.MaxValue;
        diff.Compare(items, view, caretShown);
        if (layer.Count > tracker.FirstChange)
            layer.Invalidate();
        payback.Note(runtime.Time.RealTime, diff.Whole || diff.FirstChange < items.Count || diff.Damage.Count > 0);
        paintCount = items.Count;
        paintScreen = new PixelRect(0, 0, view.Width, view.Height);
        suffixPolicy.Next(items.Count, diff.FirstChange, diff.UnchangedTail, diff.Whole, payback.Steady, suffixPays);
        if (suffixPolicy.Length != suffix.Count)
            suffix.Invalidate();
        // The prefix copy is painted item by item, so it may not take in items that the suffix layer holds.
        var stablePrefix = Math.Min(tracker.StablePrefix, items.Count - suffixPolicy.Length);
        if (layer.Count > stablePrefix)
            layer.Invalidate();
        // Growing the prefix paints the whole screen once: a frame that can be painted in part grows it only when that
        // pays (changes coming frame after frame, whose painting it spares enough), not for a timer's tick.
        var inPart = !diff.Whole && framedSuffix == suffixPolicy.Length && !suffixPolicy.PaintWhole && 2 * diff.Damage.Area <= PaintedPixels;
        if (inPart && stablePrefix > layer.Count && (framed || BackBufferKept)
            && !payback.Pays(diff.Bounds, layer.Count, stablePrefix, diff.Damage, paintScreen, laidOver: false))
            stablePrefix = layer.Count;
        // Past half the screen, painting from the prefix copy costs about as much and keeps that copy current.
        // The changes start from the last frame: the back buffer's, or the kept copy (needed too when the prefix grows,
        // as that paints the whole screen); both must have been painted with the same layering.
        var lastFrameAt = framed || (BackBufferKept && stablePrefix <= layer.Count);
        WholeBecause = diff.Whole ? "no last frame" : !lastFrameAt ? "last frame not kept" : framedSuffix != suffixPolicy.Length ? "layering differs"
            : suffixPolicy.PaintWhole ? "layer made or dropped" : 2 * diff.Damage.Area > PaintedPixels ? "over half changed" : null;
        if (WholeBecause is null)
            PaintChanges(runtime, view, stablePrefix);
        else
            PaintFromPrefix(runtime, view, stablePrefix);
    }

    // Whether a suffix layer of `length` items spares enough of the steady changes' painting to pay for the whole frame that makes it.
    private bool SuffixPays(int length) => payback.Pays(diff.Bounds, paintCount - length, paintCount, diff.Damage, paintScreen, laidOver: true);

    private void PaintChanges(GameRuntime runtime, in DrawView view, int stablePrefix)
    {
        var items = runtime.DrawList;
        var damage = diff.Damage;
        // The changed rectangles start from the kept prefix rather than from the clear, so bring it up to date once
        // (the whole screen is covered by the kept frame right after).
        var kept = BackBufferKept;
        if (stablePrefix > layer.Count)
        {
            KeepPrefix(runtime, view, stablePrefix);
            kept = false;
        }

        if (!kept)
            frame.Draw();
        var start = layer.Count;
        var end = items.Count - suffixPolicy.Length;
        CachedItems = items.Count;
        SuffixItems = suffixPolicy.Length;
        PaintedChangesOnly = true;
        PaintedPixels = damage.Area;
        if (pieces.Cut(damage))
        {
            if (suffixPolicy.LayerChanged)
                UpdateSuffix(runtime, view, end, diff.LayerDamage);
            // Painted on the canvas, where a software GL draws pictures and the layer cheaper, then copied out; not
            // where the window's pixels are not the screen's units (a scaled display), as the canvas is in screen units.
            var onCanvas = Raylib.GetRenderWidth() == view.Width && Raylib.GetRenderHeight() == view.Height;
            if (onCanvas)
            {
                canvas.Begin(view.Width, view.Height);
                restoreTo = canvas.Framebuffer;
            }

            // Put back every piece first, then paint them: the copies wait for painting queued before them only once.
            for (var i = 0; i < pieces.Count; i++)
                RestorePiece(pieces[i], start, view);
            Raylib.EndScissorMode();
            PaintPieces(runtime, start, end);
            if (end < items.Count && pieces.Count > 0)
            {
                // The pieces do not overlap, so the layer goes over all of them in one batch.
                suffix.BeginDraw();
                for (var i = 0; i < pieces.Count; i++)
                    suffix.Draw(SuffixCover(runtime, pieces[i], end));
                DrawListSuffixLayer.EndDraw();
            }

            if (onCanvas)
                canvas.End(pieces);
            restoreTo = 0;
        }
        else
        {
            if (suffixPolicy.LayerChanged)
                UpdateSuffix(runtime, view, end, diff.LayerDamage);
            // Rectangles that may overlap: each is put back just before it is painted, so no pixel is painted twice.
            for (var i = 0; i < damage.Count; i++)
            {
                RestorePiece(damage[i], start, view);
                PaintPiece(runtime, damage[i], start, end);
                if (end < items.Count)
                {
                    suffix.BeginDraw();
                    suffix.Draw(SuffixCover(runtime, damage[i], end));
                    DrawListSuffixLayer.EndDraw();
                }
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

    // The pixels the changed items start from inside rect: the kept prefix, or the clear when none is kept. A whole
    // rectangle on purpose: on a software GL this copy is plain memory, while putting back only the hull of a turned
    // square as a textured polygon (a third fewer pixels) made the menu's GL thread cost about twice as much.
    private void RestorePiece(PixelRect rect, int start, in DrawView view)
    {
        TextPainter.Scissor(rect);
        if (start > 0)
        {
            if (restoreTo == 0)
                layer.Draw(rect);
            else
                layer.DrawTopDown(rect, restoreTo);
        }
        else
            Raylib.ClearBackground(view.Background.ToRaylib());
    }

    private void PaintPiece(GameRuntime runtime, PixelRect rect, int start, int end)
    {
        TextPainter.Scissor(rect);
        texts.Clip = rect;
        PaintRange(runtime, start, end, rect);
    }

    // The part of rect where the suffix layer can hold anything: elsewhere in it the layer is transparent, and laying
    // it over would cost a software GL as much as painting an item there.
    private PixelRect SuffixCover(GameRuntime runtime, PixelRect rect, int from)
    {
        var items = runtime.DrawList;
        var bounds = diff.Bounds;
        var cover = default(PixelRect);
        for (var i = from; i < items.Count; i++)
        {
            if (items[i].Color.A > 0)
                cover = cover.Union(bounds[i].Intersect(rect));
        }

        return cover;
    }

    // Paints the suffix layer's items again inside each of the rects, where some of them changed (rects may overlap:
    // each is cleared and painted whole).
    private void UpdateSuffix(GameRuntime runtime, in DrawView view, int from, IRectList rects)
    {
        suffix.BeginPaint(view);
        for (var i = 0; i < rects.Count; i++)
        {
            var rect = rects[i];
            TextPainter.Scissor(rect);
            DrawListSuffixLayer.Clear();
            texts.Clip = rect;
            PaintRange(runtime, from, runtime.DrawList.Count, rect);
        }

        texts.Clip = null;
        suffix.EndPaint(runtime.DrawList.Count - from);
    }

    private void PaintFromPrefix(GameRuntime runtime, in DrawView view, int stablePrefix)
    {
        CachedItems = layer.Count;
        KeepPrefix(runtime, view, stablePrefix);
        var count = runtime.DrawList.Count;
        var end = count - suffixPolicy.Length;
        PaintRange(runtime, layer.Count, end, null);
        if (end < count)
        {
            if (suffix.Count != count - end || suffixPolicy.LayerChanged)
                PaintSuffix(runtime, view, end);
            else
                DrawSuffix(view);
            SuffixItems = count - end;
        }

        frame.Capture(view, count);
        framed = true;
        framedSuffix = count - end;
    }

    // Paints the items from `from` on into the suffix layer, whole, and lays it over the screen.
    private void PaintSuffix(GameRuntime runtime, in DrawView view, int from)
    {
        suffix.BeginPaint(view);
        DrawListSuffixLayer.Clear();
        PaintRange(runtime, from, runtime.DrawList.Count, null);
        suffix.EndPaint(runtime.DrawList.Count - from);
        DrawSuffix(view);
    }

    private void DrawSuffix(in DrawView view)
    {
        suffix.BeginDraw();
        suffix.Draw(new PixelRect(0, 0, view.Width, view.Height));
        DrawListSuffixLayer.EndDraw();
    }

    // Puts the kept prefix on screen (or the clear) and, where more items have become stable, paints them and keeps them too.
    private void KeepPrefix(GameRuntime runtime, in DrawView view, int stable)
    {
        var start = layer.Count;
        if (start > 0)
            layer.Draw(); // opaque and screen-sized: it replaces the clear
        else
            Raylib.ClearBackground(view.Background.ToRaylib());

        if (stable > start)
        {
            PaintRange(runtime, start, stable, null);
            layer.Capture(view, stable);
        }
    }

    /// <summary>Paints items <paramref name="start"/> to <paramref name="end"/>; with a clip, only those whose bounds meet it.</summary>
    private void PaintRange(GameRuntime runtime, int start, int end, PixelRect? clip)
    {
        triangles.Clear();
        var bounds = diff.Bounds;
        paintClip = clip;
        for (var i = start; i < end; i++)
        {
            if (clip is not { } c || bounds[i].Intersects(c))
                PaintItem(runtime, i);
        }

        Submit();
    }

    /// <summary>
    /// Paints items <paramref name="start"/> to <paramref name="end"/> into the pieces, which do not overlap: an item
    /// that lies wholly inside the damage is painted once, unclipped, together with the others like it (no scissor,
    /// so no flush per piece); one that reaches outside is painted clipped into each piece it meets. Each pixel still
    /// gets the items over it in their order, so this gives the pixels of painting every piece in turn.
    /// </summary>
    private void PaintPieces(GameRuntime runtime, int start, int end)
    {
        var bounds = diff.Bounds;
        var damage = diff.Damage;
        triangles.Clear();
        paintClip = null;
        var scissored = false;
        for (var i = start; i < end; i++)
        {
            var b = bounds[i];
            var meets = false;
            var inside = false;
            for (var r = 0; r < damage.Count && !inside; r++)
            {
                meets |= b.Intersects(damage[r]);
                inside = b.Intersect(damage[r]) == b;
            }

            if (!meets)
                continue;
            if (inside)
            {
                if (scissored)
                {
                    Raylib.EndScissorMode();
                    scissored = false;
                }

                PaintItem(runtime, i);
                continue;
            }

            Submit();
            for (var p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p];
                if (!b.Intersects(piece))
                    continue;
                TextPainter.Scissor(piece);
                scissored = true;
                texts.Clip = piece;
                paintClip = piece;
                PaintItem(runtime, i);
                Submit();
            }

            texts.Clip = null;
            paintClip = null;
        }

        Submit();
        if (scissored)
            Raylib.EndScissorMode();
    }

    private void PaintItem(GameRuntime runtime, int i)
    {
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        var camera = runtime.Camera;
        var item = runtime.DrawList[i];
        switch (item.Kind)
        {
            case DrawKind.WorldSprite:
                var at = camera.WorldToScreen(item.Center, sw, sh);
                var half = item.Size * (camera.PixelsPerUnit(sw, sh) / 2);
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
        canvas.Dispose();
        suffix.Dispose();
        layer.Dispose();
        frame.Dispose();
        bold.Dispose();
        regular.Dispose();
    }

    private void Submit()
    {
        if (pictures.EndDrawing())
            suffix.ResumeBlending();
        TriangleSubmitter.Submit(triangles, paintClip);
    }
}
