using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A screen-sized texture holding what the screen showed once the first <see cref="Count"/> items of the draw
/// list were painted, copied pixel for pixel (multisampling already resolved), so a frame whose list starts the
/// same costs one copy plus the rest. Items are added at the end; a change inside the held prefix drops it all.
/// </summary>
internal sealed partial class DrawListLayer : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private bool hasTarget;
    private DrawView view;

    /// <summary>How many leading items the texture holds; 0 when it holds nothing.</summary>
    public int Count { get; private set; }

    /// <summary>Drops what the texture holds.</summary>
    public void Invalidate() => Count = 0;

    /// <summary>Copies the screen as painted so far, which shows the first <paramref name="count"/> items for <paramref name="drawView"/>, into the texture.</summary>
    public void Capture(in DrawView drawView, int count)
    {
        view = drawView;
        if (!hasTarget || target.Texture.Width != view.Width || target.Texture.Height != view.Height)
        {
            Dispose();
            target = Raylib.LoadRenderTexture(view.Width, view.Height);
            hasTarget = true;
        }

        Copy(0, target.Id);
        Count = count;
    }

    /// <summary>Copies the texture over the whole screen; it replaces the clear.</summary>
    public void Draw() => Copy(target.Id, 0);

    public void Dispose()
    {
        if (hasTarget)
            Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        Count = 0;
    }

    private void Copy(uint from, uint to)
    {
        // Shapes still waiting in rlgl's batch belong to the picture being copied.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, view.Width, view.Height, 0, 0, view.Width, view.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    // Raylib-cs binds this without its arguments; the native function takes the two rectangles and the buffers.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
