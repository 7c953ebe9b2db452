using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A real <c>Quorvalen.Server</c> process on a free loopback port, for what only a process can show (being killed).</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerProcess(params string[] args)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Quorvalen.Server.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the address can only be learned from the
        // output.
        foreach (var arg in new[] { server, "--urls", "http://127.0.0.1:0" }.Concat(args))
            info.ArgumentList.Add(arg);
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Note(e.Data);
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("the server process did not start: " + string.Join(" | ", Lines));
        Url = listening.Task.Result;
    }

    /// <summary>Where the process listens.</summary>
    public string Url { get; }

    /// <summary>Everything the process wrote so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    /// <summary>Ends the process at once, as a crash would.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Sends SIGTERM, as an operator or a service manager stops the server; returns the exit code.</summary>
    public int Terminate()
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit(30_000))
            throw new InvalidOperationException("the server process did not stop on SIGTERM: " + string.Join(" | ", Lines));
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://[^\s,]+)")]
    private static partial Regex ListeningLine();

    private void Note(string? line)
    {
        // The reader reports the end of a stream as null.
        if (line == null)
            return;
        lock (lines)
            lines.Add(line);
        if (ListeningLine().Match(line) is { Success: true } match)
            listening.TrySetResult(match.Groups[1].Value);
    }
}
