using System.Globalization;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Paints each frame of the match scene twice in one window, once through the renderer's texture cache and once
/// item by item, and compares the two screens pixel for pixel; halfway through, the window is resized.
/// </summary>
internal static class CacheCheck
{
    public static unsafe int Run(int frames)
    {
        var runtime = MatchScene.Open();
        using var cached = MatchScene.NewRenderer(runtime.Log);
        using var direct = MatchScene.NewRenderer(runtime.Log);
        cached.CacheEnabled = true;
        direct.CacheEnabled = false;
        int framesDiffering = 0, whole = 0, partial = 0;
        long worstPixels = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 2)
                Raylib.SetWindowSize(1000, 620);
            runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            runtime.RunFrame(1 / 60.0);
            Raylib.BeginDrawing();
            direct.Draw(runtime);
            var plain = Capture();
            cached.Draw(runtime);
            var fromCache = Capture();
            Raylib.EndDrawing();

            var length = plain.Width * plain.Height * 4;
            var a = new ReadOnlySpan<byte>(plain.Data, length);
            var b = new ReadOnlySpan<byte>(fromCache.Data, length);
            long pixels = 0;
            if (plain.Width != fromCache.Width || plain.Height != fromCache.Height)
            {
                pixels = length / 4;
            }
            else if (!a.SequenceEqual(b))
            {
                // Colour only: the window shows no alpha, and painting straight to the screen leaves it below 1 under translucent items.
                for (var i = 0; i < length; i += 4)
                {
                    if (!a.Slice(i, 3).SequenceEqual(b.Slice(i, 3)))
                        pixels++;
                }
            }

            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(fromCache);
            if (pixels > 0)
                framesDiffering++;
            worstPixels = Math.Max(worstPixels, pixels);
            var count = runtime.DrawList.Count;
            if (cached.CachedItems == count)
                whole++;
            else if (cached.CachedItems > 0)
                partial++;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: {framesDiffering} differ (most pixels in one frame: {worstPixels}); from the texture: {whole} whole, {partial} in part"));
        return framesDiffering == 0 ? 0 : 1;
    }

    private static Image Capture()
    {
        // Pending shapes are still in rlgl's batch; draw them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
