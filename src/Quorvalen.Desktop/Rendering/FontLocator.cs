using System.Diagnostics;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Finds the TrueType fonts the interface is drawn with: a file named in QUORVALEN_FONT (bold) or
/// QUORVALEN_FONT_REGULAR, else the system's sans-serif through fontconfig, else common install paths.
/// Null means none was found and raylib's built-in font is the last resort.
/// </summary>
public static class FontLocator
{
    public const string BoldVariable = "QUORVALEN_FONT";
    public const string RegularVariable = "QUORVALEN_FONT_REGULAR";

    private static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    public static string? FindBold(Func<string, string?> getEnvironment) =>
        Find(getEnvironment(BoldVariable), "sans-serif:bold", KnownBold);

    public static string? FindRegular(Func<string, string?> getEnvironment) =>
        Find(getEnvironment(RegularVariable), "sans-serif", KnownRegular);

    /// <summary>Whether <paramref name="path"/> names an existing TrueType or OpenType file.</summary>
    public static bool IsFontFile(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? Find(string? named, string pattern, string[] known)
    {
        if (IsFontFile(named))
            return named;
        var matched = FontConfigMatch(pattern);
        if (IsFontFile(matched))
            return matched;
        return Array.Find(known, IsFontFile);
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when fc-match is missing or fails.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                ArgumentList = { "-f", "%{file}", pattern },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
