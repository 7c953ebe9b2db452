using System.Globalization;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Desktop.Input;
using Quorvalen.Desktop.Rendering;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Covers part of the window with another client's window and takes it away again, while the menu's ring keeps the
/// frames changing in places (so each is shown by copying only its changes, where the driver can), and then reads back
/// what the screen shows over X: it must be the whole frame again, the uncovered part included. The frames go
/// through the window host's own pieces: the X watcher that hears the expose, the present gate and the presenter. A
/// first round ignores what the watcher heard, to show that the uncovered part then stays stale (else this check could
/// not tell a repaint from none); it does not fail the check, since a driver that swaps every frame whole repaints anyway.
/// </summary>
internal static class ExposeCheck
{
    // Past the opening fade and the entry animation: then only the ring changes.
    private const int FramesBefore = 200;
    private const int FramesCovered = 10;
    private const int FramesAfter = 10;

    // Over the profile panels, away from the turning ring, so nothing that changes repaints it by chance.
    private static readonly (int X, int Y, int Width, int Height) Covered = (20, 10, 420, 180);

    public static int Run()
    {
        Raylib.SetWindowSize(WindowHost.StartWidth, WindowHost.StartHeight);
        using var cover = CoveringWindow.TryOpen();
        using var watcher = X11PointerWatcher.TryOpen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (cover is null || watcher is null || !WindowPixels.Available)
        {
            Console.WriteLine("expose: not checked (no X display, XInput 2 or GLX to read the window back)");
            return 1;
        }

        var ignored = Round(watcher, cover, heed: false);
        var heeded = Round(watcher, cover, heed: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"expose: with the window's events ignored, {ignored} pixels on screen stayed stale after the cover went (for comparison); heeded, {heeded} (goal 0)"));
        return heeded == 0 ? 0 : 1;
    }

    // Pixels on screen that differ from the frame after the cover has come and gone, or -1 when not readable.
    private static long Round(X11PointerWatcher watcher, CoveringWindow cover, bool heed)
    {
        var runtime = MenuScene.Open(named: true);
        using var renderer = MatchScene.NewRenderer(runtime.Log);
        using var reference = MatchScene.NewRenderer(runtime.Log);
        renderer.CacheEnabled = true;
        reference.CacheEnabled = false;
        var presenter = WindowPresenter.ForCurrentWindow();
        var gate = new PresentGate();
        var events = new List<PointerButtonEvent>();
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                runtime.RunFrame(1 / 60.0);
                events.Clear();
                watcher.TakeButtonEvents(events);
                if (watcher.TakeWindowDisturbed() && heed)
                    gate.WindowDisturbed();
                if (!gate.ShouldPresent(runtime.DrawList, DrawView.Of(runtime), TextPainter.CaretShown(runtime.Time.RealTime), runtime.Time.RealTime, runtime.DrawListVersion))
                {
                    Raylib.PollInputEvents();
                    continue;
                }

                Raylib.BeginDrawing();
                presenter.Prepare(renderer);
                renderer.Draw(runtime);
                presenter.Present(renderer, gate.TakeWhole());
            }
        }

        Frames(FramesBefore);
        var at = Raylib.GetWindowPosition();
        cover.Cover((int)at.X + Covered.X, (int)at.Y + Covered.Y, Covered.Width, Covered.Height);
        Frames(FramesCovered);
        cover.Uncover();
        Frames(FramesAfter);

        // The frame as painted item by item, with the same layering the cache used, against what the screen shows.
        Raylib.BeginDrawing();
        reference.LayeredSuffix = renderer.SuffixItems;
        reference.Draw(runtime);
        Rlgl.DrawRenderBatchActive();
        var frame = Raylib.LoadImageFromScreen();
        // Only where the cover lay: elsewhere a picture painted once here (the ring's squares, whose kept pictures this
        // renderer has not made) may differ from the shown one by rounding.
        var stale = WindowPixels.DiffersFrom(frame, Covered.X, Covered.Y, Covered.Width, Covered.Height);
        Raylib.UnloadImage(frame);
        Raylib.EndDrawing();
        return stale;
    }
}
