using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A screen-sized, colour-only target in the window's byte order that a frame's changed pieces are painted into
/// before they are copied to the back buffer. The window's back buffer has a depth buffer, and a software GL (Mesa's
/// llvmpipe) shades upright, textured rectangles (shape pictures, the suffix layer) through its fast path only into
/// a target without one. The picture is held top down, as the window's memory and the kept prefix hold theirs, so the
/// put-backs into it and the copies out are plain memory: painting into it moves GL's clip origin to the upper left
/// (or, where the driver cannot, flips the projection), and scissor rectangles count rows from the top
/// (<see cref="TopDown"/>). Only the clip origin gives the window's pixels exactly: with a flipped projection a row of
/// pixel centres lying on an edge between two shapes goes to the shape on the other side (a hover outline's inner
/// edge, a pixel row thicker or thinner).
/// </summary>
internal sealed class PieceCanvas : IDisposable
{
    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>The framebuffer to paint into between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public uint Framebuffer => target.Id;

    /// <summary>Whether painting goes to a canvas, whose rows run top down in GL's terms.</summary>
    public static bool TopDown { get; private set; }

    /// <summary>Sends what was painted so far to the back buffer, then has painting go to the canvas.</summary>
    public void Begin(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            Dispose();
            target = ColourTarget.Load(width, height, screenByteOrder: true);
            hasTarget = true;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(FramebufferCopy.Framebuffer, target.Id);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        if (ClipOrigin.Available)
        {
            Rlgl.Ortho(0, width, height, 0, 0, 1);
            ClipOrigin.SetUpperLeft(true);
        }
        else
            Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        TopDown = true;
    }

    /// <summary>Copies each of <paramref name="pieces"/> to the same place in the back buffer, which painting goes to again; call with no scissor set.</summary>
    public void End(IRectList pieces)
    {
        Rlgl.DrawRenderBatchActive();
        ClipOrigin.SetUpperLeft(false);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        TopDown = false;
        Rlgl.BindFramebuffer(FramebufferCopy.ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(FramebufferCopy.DrawFramebuffer, 0);
        // The window counts rows from the bottom.
        var height = target.Texture.Height;
        for (var i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i];
            FramebufferCopy.Colour(r.X0, r.Y0, r.X1, r.Y1, r.X0, height - r.Y0, r.X1, height - r.Y1);
        }

        Rlgl.BindFramebuffer(FramebufferCopy.Framebuffer, 0);
    }

    public void Dispose()
    {
        if (hasTarget)
            ColourTarget.Unload(target);
        hasTarget = false;
    }
}
