using System.Diagnostics;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// Opens links with the desktop's handler (xdg-open, open, or the shell on Windows) and records a quit request.
/// A store link opens as the store's web page (<see cref="DesktopLinks"/>); a link that cannot be opened (refused
/// there, no handler, or the handler fails) is logged and told to the player through <paramref name="tellPlayer"/>
/// (called from any thread); the game never waits for the handler.
/// </summary>
public sealed class DesktopPlatformActions(EngineLog log, string? opener = null, Action<string>? tellPlayer = null) : IPlatformActions
{
    /// <summary>What the player is told when a store page, or another link, could not be opened.</summary>
    public const string StorePageFailed = "The store page could not be opened on this computer.";
    public const string LinkFailed = "That link could not be opened on this computer.";

    public bool QuitAsked { get; private set; }

    public void OpenUrl(string url) => _ = Open(url);

    /// <summary>Starts the handler for <paramref name="link"/>; the task ends with whether it reported success.</summary>
    internal Task<bool> Open(string link)
    {
        var opened = Start(link);
        if (tellPlayer is not null)
            _ = TellIfFailed(opened, link);
        return opened;
    }

    private async Task TellIfFailed(Task<bool> opened, string link)
    {
        if (!await opened.ConfigureAwait(false))
            tellPlayer!(link.StartsWith("market:", StringComparison.OrdinalIgnoreCase) ? StorePageFailed : LinkFailed);
    }

    private Task<bool> Start(string link)
    {
        if (DesktopLinks.ForDesktop(link, out var why) is not { } url)
        {
            log.Warning($"Not opening '{link}': {why}.");
            return Task.FromResult(false);
        }

        if (url != link)
            log.Info($"Opening '{link}' as {url}");

        try
        {
            // The address goes in as one argument, never through a shell.
            var start = OperatingSystem.IsWindows() && opener is null
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { ArgumentList = { url }, UseShellExecute = false };
            var process = Process.Start(start);
            if (process is null)
                return Task.FromResult(true);
            var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            var finished = 0;
            void Finish()
            {
                // Both the exit notice and the check below may see the end; only the first reports it.
                if (Interlocked.Exchange(ref finished, 1) == 1)
                    return;
                var code = process.ExitCode;
                process.Dispose();
                if (code != 0)
                    log.Warning($"Could not open '{url}': the handler exited with code {code}.");
                done.TrySetResult(code == 0);
            }

            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => Finish();
            if (process.HasExited)
                Finish();
            return done.Task;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
            return Task.FromResult(false);
        }
    }

    public void Quit() => QuitAsked = true;
}
