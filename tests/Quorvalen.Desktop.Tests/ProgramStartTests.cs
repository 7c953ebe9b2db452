/*
 * Checks what the desktop program does when it is started without a usable display or home folder.
 * The display rules are tried in process, by giving DisplayProbe a made-up environment and a
 * made-up answer for each display. The other tests go through Run, which starts the built program
 * as a child process in the temporary folder and hands back its exit code and both output streams.
 */
using System.Diagnostics;
using Quorvalen.Desktop.Hosting;

namespace Quorvalen.Desktop.Tests;

/// <summary>The program as a player starts it, where there is no screen and where there is no home.</summary>
public sealed class ProgramStartTests : IDisposable
{
    private readonly string work = Directory.CreateTempSubdirectory("quorvalen-start-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "not Wayland alone")]
    [InlineData(":77", null, "the X display :77 does not answer")]
    [InlineData(":0", null, null)]
    public void AWindowNeedsAnXDisplayThatAnswers(string? display, string? wayland, string? why)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The probe gives null when a window can open and a reason otherwise; here only :0
        // answers, so :77 is refused although it is set.
        Assert.Equal(why is null, DisplayProbe.WhyNone(n => env.GetValueOrDefault(n), d => d == ":0") is null);
        if (why is not null)
            Assert.Contains(why, DisplayProbe.WhyNone(n => env.GetValueOrDefault(n), d => d == ":0"), StringComparison.Ordinal);
    }

    [Fact]
    public void WithNoDisplay_TheProgramSaysSoInOneLine_AndExitsWith2()
    {
        var (code, stdout, stderr) = Run(["--quit-after", "1"], env => env.Remove("DISPLAY"));

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display could be opened", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("Xvfb", line, StringComparison.Ordinal);
    }

    [Fact]
    public void WithAHomeThatIsNoFolder_TheProfileGoesToTheUsersOwnFallback_NeverTheWorkingFolder()
    {
        // The process id keeps this profile apart from other runs, since the fallback folder lies
        // outside the test's own.
        var profile = "starttest" + Environment.ProcessId;
        var (code, _, stderr) = Run(["--headless", "--fast", "--quit-after", "0.5", "--scene", "MainMenuScene", "--profile", profile],
            env => env["HOME"] = Path.Combine(work, "gone"));
        var fallback = "/tmp/quorvalen-" + UserId();
        try
        {
            Assert.Equal(0, code);
            Assert.Contains("HOME (" + Path.Combine(work, "gone") + ") is not a folder", stderr, StringComparison.Ordinal);
            // The temporary folder is both the child's working folder and the parent of the
            // missing home, so an empty one rules out both places.
            Assert.Empty(Directory.GetFileSystemEntries(work));
            Assert.Contains(fallback, stderr, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(fallback, profile + ".json")), stderr);
        }
        finally
        {
            // The pattern also takes files named after the profile file, such as a backup; the
            // folder itself stays, as it may hold other profiles.
            foreach (var f in Directory.Exists(fallback) ? Directory.GetFiles(fallback, profile + ".json*") : [])
                File.Delete(f);
        }
    }

    private static string UserId()
    {
        var start = new ProcessStartInfo("id", "-u") { RedirectStandardOutput = true, UseShellExecute = false };
        using var id = Process.Start(start)!;
        var uid = id.StandardOutput.ReadToEnd().Trim();
        id.WaitForExit();
        return uid;
    }

    private (int Code, string Stdout, string Stderr) Run(string[] args, Action<IDictionary<string, string?>> environment)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quorvalen.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = work };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(program);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Both variables are taken out before the caller's change, so the machine's own settings
        // cannot supply a config folder or a display.
        start.Environment.Remove("XDG_CONFIG_HOME");
        start.Environment.Remove("WAYLAND_DISPLAY");
        environment(start.Environment);
        using var process = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading them in turn could block both processes once a pipe fills.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout, stderr.GetAwaiter().GetResult());
    }
}
