using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Whether the window can open before the window library is asked to: it does not survive being started where there
/// is no display, and dies without a word.
/// </summary>
public static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>The one line the program prints when it cannot open its window.</summary>
    public static string Message(string why) =>
        $"Quorvalen: no display could be opened ({why}). Run it with --headless, or under Xvfb (xvfb-run -a quorvalen).";

    /// <summary>Why no window can open, or null when one can (or this system cannot be asked).</summary>
    public static string? WhyNone(Func<string, string?> getEnvironment, Func<string, bool> answers)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = getEnvironment("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return answers(display) ? null : $"the X display {display} does not answer";
        // The window library is built for X only; a Wayland desktop serves X windows through its DISPLAY.
        return string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY")) ? "DISPLAY is not set" : "DISPLAY is not set, and the window needs X, not Wayland alone";
    }

    /// <summary>Connects to the X display and closes the connection again; true when the X library cannot be loaded, so the window library decides.</summary>
    public static bool XAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
