using System.Globalization;
using Quorvalen.Desktop.Rendering;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Paints each frame of the match scene twice in one window, once through the renderer's texture cache and once
/// item by item, and compares the two screens pixel for pixel; halfway through, the window is resized. It also
/// checks the window's present gate: a frame it would not present must look exactly like the last one it did.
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
        var gate = new PresentGate();
        Image? shown = null;
        int framesDiffering = 0, whole = 0, partial = 0, stale = 0, skipped = 0;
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
            if (gate.ShouldPresent(runtime.DrawList, DrawView.Of(runtime), TextPainter.CaretShown(runtime.Time.RealTime), runtime.Time.RealTime))
            {
                if (shown is { } old)
                    Raylib.UnloadImage(old);
                shown = Raylib.ImageCopy(plain);
            }
            else
            {
                skipped++;
                if (Differs(plain, shown!.Value) > 0)
                    stale++;
            }

            cached.Draw(runtime);
            var fromCache = Capture();
            Raylib.EndDrawing();

            var pixels = Differs(plain, fromCache);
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

        if (shown is { } last)
            Raylib.UnloadImage(last);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames: {framesDiffering} differ (most pixels in one frame: {worstPixels}); from the texture: {whole} whole, {partial} in part"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"present gate: {skipped} frames not presented, {stale} of them would have shown a stale picture"));
        return framesDiffering == 0 && stale == 0 ? 0 : 1;
    }

    // Pixels whose colour differs; every pixel when the sizes differ.
    private static unsafe long Differs(Image a, Image b)
    {
        var length = a.Width * a.Height * 4;
        if (a.Width != b.Width || a.Height != b.Height)
            return length / 4;
        var x = new ReadOnlySpan<byte>(a.Data, length);
        var y = new ReadOnlySpan<byte>(b.Data, length);
        if (x.SequenceEqual(y))
            return 0;
        long pixels = 0;
        // Colour only: the window shows no alpha, and painting straight to the screen leaves it below 1 under translucent items.
        for (var i = 0; i < length; i += 4)
        {
            if (!x.Slice(i, 3).SequenceEqual(y.Slice(i, 3)))
                pixels++;
        }

        return pixels;
    }

    private static Image Capture()
    {
        // Pending shapes are still in rlgl's batch; draw them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
