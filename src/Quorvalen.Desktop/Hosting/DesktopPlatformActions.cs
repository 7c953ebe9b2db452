using System.Diagnostics;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Hosting;

/// <summary>Opens links with the desktop's handler (xdg-open, open, or the shell on Windows) and records a quit request.</summary>
public sealed class DesktopPlatformActions(EngineLog log) : IPlatformActions
{
    public bool QuitAsked { get; private set; }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            log.Warning($"Not opening '{url}': not an absolute address.");
            return;
        }

        try
        {
            // The address goes in as one argument, never through a shell.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
        }
    }

    public void Quit() => QuitAsked = true;
}
