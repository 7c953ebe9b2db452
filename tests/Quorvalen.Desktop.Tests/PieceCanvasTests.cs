/*
 * Runs the canvas program once as a child process and shares its results among the theory cases.
 * The first case to read Differing starts xvfb-run, which provides the private display and
 * launches this same test assembly with an environment variable set. RunProgram turns the printed
 * lines into a map from shape index to the number of differing pixels. Each case looks up its own
 * index, so a shape without a line fails just as one with a count above zero does.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// The piece canvas against the back buffer, on a real GL under a private X server: a shape painted on the canvas
/// and copied out gives the pixels of the same shape painted straight into the back buffer, also where its edges run
/// exactly along rows of pixel centres.
/// </summary>
public sealed class PieceCanvasTests
{
    /// <summary>
    /// Lazy caches an exception as well as a value: if the program cannot run, every case fails
    /// with that same error and it is not started again.
    /// </summary>
    private static readonly Lazy<Dictionary<int, long>> Differing = new(RunProgram);

    public static TheoryData<int> Cases()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CanvasEdgeProgram.Shapes.Length; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AShapePaintedOnTheCanvas_HasThePixelsOfTheSameShapePaintedStraightIntoTheBackBuffer(int shape)
    {
        var (size, outline, roundness, shift) = CanvasEdgeProgram.Shapes[shape];
        Assert.True(Differing.Value.TryGetValue(shape, out var pixels), $"no result for shape {shape}");
        Assert.True(pixels == 0, $"{size} outline {outline} roundness {roundness} shifted {shift}: {pixels} pixels differ");
    }

    private static Dictionary<int, long> RunProgram()
    {
        var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is needed to run GL under a private X server");
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a option lets xvfb-run pick a free display number, so a display already in use does
        // not get in the way.
        foreach (var a in new[] { "-a", "-s", "-screen 0 640x480x24", "dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "Quorvalen.Desktop.Tests.dll") })
            start.ArgumentList.Add(a);
        start.Environment[CanvasEdgeProgram.Variable] = "1";
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading one after the other could leave the child blocked on a full pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the canvas program failed ({process.ExitCode}): {stderr.GetAwaiter().GetResult()}");
        var result = new Dictionary<int, long>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            // Lines that are not two numbers are skipped, so other output of the child does no
            // harm.
            if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var i) && long.TryParse(parts[1], CultureInfo.InvariantCulture, out var n))
                result[i] = n;
        }

        return result;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
                return path;
        }

        return null;
    }
}
