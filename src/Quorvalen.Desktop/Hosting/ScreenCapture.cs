using Raylib_cs;

namespace Quorvalen.Desktop.Hosting;

/// <summary>Saves what the window shows as a PNG at a chosen path (raylib's own screenshot only takes a file name in the working folder).</summary>
internal static class ScreenCapture
{
    /// <summary>Saves the frame drawn so far; call before EndDrawing. Returns an error message, or null on success.</summary>
    public static string? SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"{path}: the screenshot must be a .png file";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: cannot make its folder ({e.Message})";
        }

        // Pending shapes are still in rlgl's batch; draw them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"{path}: raylib could not write the PNG";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
