using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Switches the window between its own size and covering the whole display it is on, without a change of video mode:
/// a borderless window the size of the monitor. Where raylib's switch leaves the window short of the display (an X
/// server with no window manager honours no full-screen request), the window is moved to the monitor's corner and
/// sized to it directly. Going back restores the size and place it had.
/// </summary>
internal sealed class FullScreenSwitch(EngineLog log)
{
    private (int X, int Y, int Width, int Height)? windowed;
    private bool byHand;

    public bool IsFullScreen => windowed is not null;

    public void Toggle()
    {
        if (IsFullScreen)
            Leave();
        else
            Enter();
    }

    public void Enter()
    {
        if (IsFullScreen)
            return;
        var at = Raylib.GetWindowPosition();
        windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var corner = Raylib.GetMonitorPosition(monitor);
        Raylib.ToggleBorderlessWindowed();
        byHand = false;
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition((int)corner.X, (int)corner.Y);
            Raylib.SetWindowSize(width, height);
            byHand = true;
        }

        log.Info($"Window: full screen, {width}x{height}{(byHand ? " (sized by hand: the full-screen request was not honoured)" : "")}.");
    }

    public void Leave()
    {
        if (windowed is not { } w)
            return;
        windowed = null;
        if (byHand)
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        else if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(w.Width, w.Height);
        Raylib.SetWindowPosition(w.X, w.Y);
        log.Info($"Window: back to {w.Width}x{w.Height}.");
    }
}
