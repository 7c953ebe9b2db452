using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A screen-sized texture holding what the screen showed once the first <see cref="Count"/> items of the draw
/// list were painted, copied pixel for pixel (multisampling already resolved), so a frame whose list starts the
/// same costs one copy plus the rest. Items are added at the end; a change inside the held prefix drops it all.
/// The picture is held upside down in GL's terms, which is the window's own row order, and (where GL lets us
/// ask) in the window's byte order, so on a software GL both copies are straight memory copies.
/// </summary>
internal sealed class DrawListLayer : IDisposable
{
    private uint framebuffer;
    private uint texture;
    private int width;
    private int height;
    private bool hasTarget;

    /// <summary>Whether the texture is given the window's byte order; when false it keeps raylib's RGBA.</summary>
    public bool ScreenByteOrder { get; init; } = true;

    /// <summary>How many leading items the texture holds; 0 when it holds nothing.</summary>
    public int Count { get; private set; }

    /// <summary>Drops what the texture holds.</summary>
    public void Invalidate() => Count = 0;

    /// <summary>Copies the screen as painted so far, which shows the first <paramref name="count"/> items for <paramref name="view"/>, into the texture.</summary>
    public void Capture(in DrawView view, int count)
    {
        if (!hasTarget || width != view.Width || height != view.Height)
        {
            Dispose();
            Create(view.Width, view.Height);
        }

        Copy(0, framebuffer);
        Count = count;
    }

    /// <summary>Copies the texture over the whole screen; it replaces the clear.</summary>
    public void Draw() => Copy(framebuffer, 0);

    /// <summary>Copies the part of the texture inside <paramref name="rect"/> to the same place on screen.</summary>
    public void Draw(PixelRect rect) => Copy(framebuffer, 0, rect);

    /// <summary>
    /// Copies the part of the texture inside <paramref name="rect"/> to the same place in <paramref name="target"/>, a
    /// framebuffer that holds its picture top down as the texture does (not flipped: plain memory on a software GL),
    /// which stays bound.
    /// </summary>
    public void DrawTopDown(PixelRect rect, uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FramebufferCopy.ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(FramebufferCopy.DrawFramebuffer, target);
        FramebufferCopy.Colour(rect.X0, rect.Y0, rect.X1, rect.Y1, rect.X0, rect.Y0, rect.X1, rect.Y1);
        Rlgl.BindFramebuffer(FramebufferCopy.Framebuffer, target);
    }

    /// <summary>Copies the screen inside <paramref name="rect"/> into the texture, which already holds a capture at this size.</summary>
    public void Update(PixelRect rect) => Copy(0, framebuffer, rect);

    public void Dispose()
    {
        if (hasTarget)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture);
        }

        hasTarget = false;
        Count = 0;
    }

    private unsafe void Create(int w, int h)
    {
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (ScreenByteOrder)
        {
            Rlgl.EnableTexture(texture);
            ScreenOrderStorage.Apply(w, h);
            Rlgl.DisableTexture();
        }

        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.BindFramebuffer(FramebufferCopy.Framebuffer, 0);
        width = w;
        height = h;
        hasTarget = true;
    }

    private void Copy(uint from, uint to) => Copy(from, to, new PixelRect(0, 0, width, height));

    private void Copy(uint from, uint to, PixelRect rect)
    {
        // Shapes still waiting in rlgl's batch belong to the picture being copied.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FramebufferCopy.ReadFramebuffer, from);
        Rlgl.BindFramebuffer(FramebufferCopy.DrawFramebuffer, to);
        // Flipped both ways: the texture's rows run top down like the window's, so neither copy reorders rows. The
        // window counts rows from the bottom, the texture from the top.
        var (x0, x1) = (rect.X0, rect.X1);
        var (top, bottom) = from == 0 ? (height - rect.Y1, height - rect.Y0) : (rect.Y0, rect.Y1);
        var (flippedTop, flippedBottom) = from == 0 ? (rect.Y1, rect.Y0) : (height - rect.Y0, height - rect.Y1);
        FramebufferCopy.Colour(x0, top, x1, bottom, x0, flippedTop, x1, flippedBottom);
        Rlgl.BindFramebuffer(FramebufferCopy.Framebuffer, 0);
    }
}
