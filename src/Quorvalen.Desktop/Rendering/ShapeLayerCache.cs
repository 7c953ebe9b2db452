using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Keeps the shapes at the bottom of the draw list (the world and the interface images under the first
/// text) painted in a screen-sized texture while they stay the same, so a still frame costs one textured
/// quad instead of thousands of triangles. When they change in frame after frame, they are painted directly.
/// </summary>
internal sealed class ShapeLayerCache : IDisposable
{
    // Frames the layer must stay unchanged before it is worth painting into the texture.
    private const int StableFramesToCache = 2;

    private DrawItem[] painted = new DrawItem[256];
    private int paintedCount = -1;
    private DrawItem[] seen = new DrawItem[256];
    private int seenCount = -1;
    private int stableFrames;
    private Color4 background;
    private int width, height;
    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>Whether the texture holds exactly these items for this screen, painting them into it first when that pays.</summary>
    public bool TryUse(IReadOnlyList<DrawItem> items, int count, Color4 backgroundColor, int screenWidth, int screenHeight, Action<int> paint)
    {
        var sameAsLast = Same(seen, seenCount, items, count) && backgroundColor == background && screenWidth == width && screenHeight == height;
        stableFrames = sameAsLast ? stableFrames + 1 : 0;
        if (!sameAsLast)
        {
            Copy(items, count, ref seen, out seenCount);
            background = backgroundColor;
            width = screenWidth;
            height = screenHeight;
        }

        if (paintedCount >= 0 && sameAsLast && Same(painted, paintedCount, items, count))
            return true;
        if (stableFrames < StableFramesToCache)
            return false;

        Repaint(items, count, paint);
        return true;
    }

    /// <summary>Draws the cached layer over the whole screen.</summary>
    public void Draw()
    {
        // A plain copy: nothing under it needs blending, which spares reading the screen back.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    private void Repaint(IReadOnlyList<DrawItem> items, int count, Action<int> paint)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            Dispose();
            target = Raylib.LoadRenderTexture(width, height);
            hasTarget = true;
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background.ToRaylib());
        // Colours blend as usual, but the texture stays opaque, so it can be laid over the screen as it is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        paint(count);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Copy(items, count, ref painted, out paintedCount);
    }

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static void Copy(IReadOnlyList<DrawItem> items, int count, ref DrawItem[] into, out int intoCount)
    {
        if (into.Length < count)
            Array.Resize(ref into, Math.Max(count, into.Length * 2));
        for (var i = 0; i < count; i++)
            into[i] = items[i];
        intoCount = count;
    }

    private static bool Same(DrawItem[] kept, int keptCount, IReadOnlyList<DrawItem> items, int count)
    {
        if (keptCount != count)
            return false;
        for (var i = 0; i < count; i++)
        {
            var a = kept[i];
            var b = items[i];
            if (a.Kind != b.Kind || !ReferenceEquals(a.Sprite, b.Sprite) || a.Color != b.Color || a.Center != b.Center ||
                a.Size != b.Size || a.Rotation != b.Rotation || a.Rect != b.Rect)
                return false;
        }

        return true;
    }
}
