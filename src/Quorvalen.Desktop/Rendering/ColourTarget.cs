using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// An off-screen target with a colour texture only (no depth buffer), optionally in the window's byte order, so
/// that a software GL samples and copies it without reordering bytes.
/// </summary>
internal static class ColourTarget
{
    public static unsafe RenderTexture2D Load(int width, int height, bool screenByteOrder)
    {
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (screenByteOrder)
        {
            Rlgl.EnableTexture(texture);
            ScreenOrderStorage.Apply(width, height);
            Rlgl.DisableTexture();
        }

        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public static void Unload(in RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
    }
}
