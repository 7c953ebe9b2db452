using System.Globalization;
using System.Numerics;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Paints each frame of a scene twice in one window, once through the renderer's caches (the kept last frame with
/// only changed rectangles painted again, or the kept prefix) and once item by item, and compares the two screens
/// pixel for pixel; halfway through, the window is resized. It also checks the window's present gate: a frame it
/// would not present must look exactly like the last one it did, and after each present what the X server shows
/// in the window must be the frame painted item by item, whether the frame was copied to it in part or swapped
/// whole. Where the cache lays still items over the changes from a layer of their own, its frame is compared with
/// the same frame painted whole with that layering, and the layered frame with the one painted item by item: they
/// differ only by rounding, a few levels in a few pixels (see <see cref="MaxLayeringDifference"/>). Scenes: the match as first seen; the menu on a
/// fresh profile with the name dialog (its caret blinking, a name typed); the menu of a named player with the
/// pointer sweeping over the buttons and the turning ring, resting on the play button inside the ring, then
/// pressing it (the closing fade and the match scene after it).
/// </summary>
internal static class CacheCheck
{
    // Frames after a window resize whose whole swap may still show buffers of the old size, as in the window host.
    private const int SettleFrames = 2;

    // Laying premultiplied items over the rest rounds colours once for the layer instead of after every item: a level
    // or two where a few translucent items overlap, three at worst in anti-aliased edges, in a few hundred pixels at
    // most. Anything broader or larger would show.
    private const int MaxLayeringDifference = 3;
    private const long MaxPixelsOverOne = 1_000;

    public static int Run(int frames)
    {
        var failed = 0;
        failed += Check("match", MatchScene.Open(), frames, null, needsChangesOnly: false);
        failed += Check("menu, first run", MenuScene.Open(named: false), frames, TypeName, needsChangesOnly: true);
        failed += Check("menu", MenuScene.Open(named: true), frames + frames / 2, SweepAndPlay, needsChangesOnly: true);
        failed += ExposeCheck.Run();
        return failed == 0 ? 0 : 1;
    }

    private static void TypeName(GameRuntime runtime, int frame, int frames)
    {
        var at = frame - frames / 4;
        if (at is >= 0 and < 40 && at % 10 == 0)
            runtime.Input.Enqueue(new InputEvent(InputEventKind.Character, Character: "Ann!"[at / 10]));
        if (frame == frames / 4 + 60)
            runtime.Input.Enqueue(new InputEvent(InputEventKind.Backspace));
    }

    private static void SweepAndPlay(GameRuntime runtime, int frame, int frames)
    {
        var w = runtime.ScreenWidth;
        var h = runtime.ScreenHeight;
        var play = MenuScene.PlayButton(runtime);
        if (frame == frames - frames / 4)
        {
            runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, play));
            runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, play));
        }
        else if (frame % (frames / 6) < 40)
        {
            // Resting on the play button, with the ring turning around it.
            runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, play + new Vector2(frame % 7, 0)));
        }
        else if (frame % 3 == 0)
        {
            var p = new Vector2(w * (0.5f + 0.48f * MathF.Sin(frame * 0.031f)), h * (0.5f + 0.46f * MathF.Sin(frame * 0.047f)));
            runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, p));
        }
    }

    private static int Check(string name, GameRuntime runtime, int frames, Action<GameRuntime, int, int>? script, bool needsChangesOnly)
    {
        Raylib.SetWindowSize(WindowHost.StartWidth, WindowHost.StartHeight);
        using var cached = MatchScene.NewRenderer(runtime.Log);
        using var direct = MatchScene.NewRenderer(runtime.Log);
        // Painted whole every frame too (so its shape pictures come and go with the others'), with the cache's layering.
        using var layered = MatchScene.NewRenderer(runtime.Log);
        using var cachedFrame = new DrawListLayer();
        // The back buffer as the cached frames left it, put back after each frame painted item by item in it.
        using var kept = new DrawListLayer();
        cached.CacheEnabled = true;
        direct.CacheEnabled = false;
        layered.CacheEnabled = false;
        var presenter = WindowPresenter.ForCurrentWindow();
        var readsWindow = WindowPixels.Available;
        var gate = new PresentGate();
        Image? shown = null;
        int framesDiffering = 0, whole = 0, partial = 0, changesOnly = 0, stale = 0, skipped = 0, pictures = 0;
        int copied = 0, windowDiffering = 0, copiedDiffering = 0, unread = 0, unsettled = 0, resizedAt = 0;
        int layeredFrames = 0, worstLayering = 0;
        long worstRounded = 0;
        long worstPixels = 0, worstOnWindow = 0, painted = 0, screen = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 2)
                Raylib.SetWindowSize(1000, 620);
            if (f > 0 && (Raylib.GetScreenWidth() != runtime.ScreenWidth || Raylib.GetScreenHeight() != runtime.ScreenHeight))
                resizedAt = f;
            runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            script?.Invoke(runtime, f, frames);
            runtime.RunFrame(1 / 60.0);
            Raylib.BeginDrawing();
            var view = DrawView.Of(runtime);
            kept.Capture(view, 1);
            direct.Draw(runtime);
            var plain = Capture();
            kept.Draw();
            if (gate.ShouldPresent(runtime.DrawList, view, TextPainter.CaretShown(runtime.Time.RealTime), runtime.Time.RealTime))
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

            presenter.Prepare(cached);
            cached.Draw(runtime);
            var fromCache = Capture();
            // The same frame painted whole with the cache's layering; then the back buffer gets the cached frame back.
            cachedFrame.Capture(view, 1);
            layered.LayeredSuffix = cached.SuffixItems;
            layered.Draw(runtime);
            var reference = plain;
            if (cached.SuffixItems > 0)
            {
                reference = Capture();
                layeredFrames++;
                var (largest, overOne) = LargestDifference(plain, reference);
                worstLayering = Math.Max(worstLayering, largest);
                worstRounded = Math.Max(worstRounded, overOne);
            }

            cachedFrame.Draw();
            presenter.Present(cached);
            if (presenter.LastWasPartial)
                copied++;
            if (readsWindow)
            {
                // What the window shows now, whether copied in part or swapped whole, must be the frame painted item by item.
                var onWindow = WindowPixels.DiffersFrom(reference);
                if (onWindow < 0)
                    unread++;
                else if (onWindow > 0 && f - resizedAt < SettleFrames && !presenter.LastWasPartial)
                    unsettled++;
                else if (onWindow > 0)
                {
                    windowDiffering++;
                    worstOnWindow = Math.Max(worstOnWindow, onWindow);
                    if (presenter.LastWasPartial)
                        copiedDiffering++;
                }
            }

            var pixels = Differs(reference, fromCache);
            if (cached.SuffixItems > 0)
                Raylib.UnloadImage(reference);
            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(fromCache);
            if (pixels > 0)
                framesDiffering++;
            worstPixels = Math.Max(worstPixels, pixels);
            painted += cached.PaintedPixels;
            pictures += cached.PictureItems;
            screen += (long)runtime.ScreenWidth * runtime.ScreenHeight;
            if (cached.PaintedChangesOnly)
                changesOnly++;
            else if (cached.CachedItems == runtime.DrawList.Count)
                whole++;
            else if (cached.CachedItems > 0)
                partial++;
        }

        if (shown is { } last)
            Raylib.UnloadImage(last);
        // The menu's turning ring is drawn from shape pictures: both paths must draw it that way.
        var uncovered = needsChangesOnly && (changesOnly == 0 || pictures == 0);
        // Where the driver can copy parts of the back buffer, the menus must have been shown that way, read back and found right.
        var uncopied = needsChangesOnly && presenter.CopiesParts && (copied == 0 || !readsWindow);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {frames} frames (ending in {runtime.Scenes.Active.Name}), {framesDiffering} differ (most pixels in one frame: {worstPixels}); {changesOnly} painted only their changes, {whole} came whole from the prefix copy, {partial} in part; items painted into {100.0 * painted / screen:F1} % of the screen's pixels; {pictures} shapes drawn from their pictures"));
        var layeringTooFar = worstLayering > MaxLayeringDifference || worstRounded > MaxPixelsOverOne;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {layeredFrames} frames laid still items over the changes from a layer; compared with painting item by item, colours differ by at most {worstLayering} (allowed {MaxLayeringDifference}), by more than 1 in at most {worstRounded} pixels of a frame (allowed {MaxPixelsOverOne})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: present gate: {skipped} frames not presented, {stale} of them would have shown a stale picture"));
        Console.WriteLine(!readsWindow
            ? $"{name}: window: not read back (no X11/GLX)"
            : string.Create(CultureInfo.InvariantCulture,
                $"{name}: window: {copied} frames shown by copying their changed parts (the driver {(presenter.CopiesParts ? "can" : "cannot")} copy parts), the rest swapped whole; {windowDiffering} frames on screen differ from the frame painted item by item, {copiedDiffering} of them copied in part (most pixels in one frame: {worstOnWindow}); {unread} not readable; {unsettled} swapped in the frames right after a resize differ, not counted (GL's buffers take the window's new size a frame late)"));
        if (uncovered)
            Console.WriteLine($"{name}: no frame painted only its changes or drew a shape from its picture, so that path went unchecked");
        if (uncopied)
            Console.WriteLine($"{name}: no frame was shown by copying its changed parts and read back from the screen, so that path went unchecked");
        return framesDiffering == 0 && stale == 0 && windowDiffering == 0 && unread == 0 && !uncovered && !uncopied && !layeringTooFar ? 0 : 1;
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

    // The largest difference of one colour channel between two frames of the same size, and how many pixels differ by more than 1.
    private static unsafe (int Largest, long OverOne) LargestDifference(Image a, Image b)
    {
        var length = a.Width * a.Height * 4;
        if (a.Width != b.Width || a.Height != b.Height)
            return (255, length / 4);
        var x = new ReadOnlySpan<byte>(a.Data, length);
        var y = new ReadOnlySpan<byte>(b.Data, length);
        var worst = 0;
        long overOne = 0;
        for (var i = 0; i < length; i += 4)
        {
            var pixel = 0;
            for (var c = 0; c < 3; c++)
                pixel = Math.Max(pixel, Math.Abs(x[i + c] - y[i + c]));
            worst = Math.Max(worst, pixel);
            if (pixel > 1)
                overOne++;
        }

        return (worst, overOne);
    }

    private static Image Capture()
    {
        // Pending shapes are still in rlgl's batch; draw them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
