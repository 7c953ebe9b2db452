/*
 * Turns the program's arguments into a LaunchOptions record, or into the reason they were refused.
 * Parse walks the arguments from left to right, looks each one up in the flag table and lets the
 * entry's Apply function produce the next options; the small Parse helpers convert values and
 * refuse bad ones with a FormatException. Rules that span several flags wait until the walk is
 * over, in FindConflict, so the order of flags doesn't matter. HelpText prints the same table, so
 * a flag added there is both accepted and documented.
 */
using System.Globalization;
using System.Text;
using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.Settings;

namespace Quorvalen.Desktop.CommandLine;

/// <summary>Reads the desktop program's command line. The flag table below is also the help text.</summary>
public static class CommandLineParser
{
    /// <summary>The smallest window the host allows, and the longest side a window may be asked for.</summary>
    public const int MinWindowWidth = 480;
    public const int MinWindowHeight = 270;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Entries appear in the help in this order. Each Apply returns a changed copy of the options;
    /// a null value name marks a switch, whose Apply ignores the empty string it is handed.
    /// </summary>
    private static readonly FlagDefinition[] Flags =
    [
        new("--scene", "NAME", "start in scene NAME (Splash, MainMenuScene, GamePlayScene) instead of the splash", (o, v) => o with { Scene = v }),
        new("--profile", "NAME", "keep settings in profile NAME (letters, digits, '-', '_'; up to 32)", (o, v) => o with { Profile = v }),
        new("--seed", "N", "seed the random source, so that a run can be repeated", (o, v) => o with { Seed = ParseSeed(v) }),
        new("--server", "URL", "room server to connect to (http, https, ws or wss)", (o, v) => o with { Server = ParseServer(v) }),
        new("--headless", null, "run without a window, on the real-time clock", (o, _) => o with { Headless = true }),
        new("--fast", null, "with --headless: step 1/60 s frames as fast as the machine goes", (o, _) => o with { Fast = true }),
        new("--quit-after", "SECONDS", "exit with code 0 after SECONDS of game time", (o, v) => o with { QuitAfter = ParseSeconds(v) }),
        new("--screenshot", "FILE", "with a window: save a PNG of it when exiting through --quit-after", (o, v) => o with { Screenshot = v }),
        new("--report", "FILE", "write a JSON report of the run (scene, frames, game time) on exit", (o, v) => o with { Report = v }),
        new("--window", "WxH", "open the window at W by H pixels (default 1280x720)", (o, v) => o with { Window = ParseWindow(v) }),
        new("--fullscreen", null, "start full screen (F11 or Alt+Enter switches back and forth)", (o, _) => o with { FullScreen = true }),
        new("--autoplay", null, "let the game play by itself: menu, matches and back, match after match", (o, _) => o with { Autoplay = true }),
        new("--matches", "N", "with --autoplay: quit through the menu's quit dialog after N matches", (o, v) => o with { Matches = ParseMatches(v) }),
        new("--friend", "CODE", "play a friend who has the same code, as if it were typed on the PLAY A FRIEND screen", (o, v) => o with { Friend = ParseFriend(v) }),
        new("--ads", "MODE", "advertising: off, house (default) or flaky (slow loads, half of them fail)", (o, v) => o with { Ads = ParseAds(v) }),
        new("--help", null, "print this help and exit", (o, _) => o with { Help = true }),
    ];

    /// <summary>Reads <paramref name="args"/>; never throws.</summary>
    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Names already met. Without this a repeated flag would quietly overwrite its earlier
        // value.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The match is exact and case-sensitive, and "--seed=5" is not split, so it counts as
            // an unknown option.
            var flag = Array.Find(Flags, f => f.Name == arg);
            if (flag is null)
                return ParseOutcome.Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(flag.Name))
                return ParseOutcome.Fail($"{flag.Name} is given more than once");

            var value = "";
            if (flag.ValueName is not null)
            {
                // Only a leading "--" marks the next argument as another flag, so "--seed -5"
                // reads -5, while "--scene --fast" reports a missing value. An empty argument
                // passes here and is left to later checks.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return ParseOutcome.Fail($"{flag.Name} needs a value ({flag.ValueName})");
                // Moves the index onto the value, so the loop doesn't read it again as a flag.
                value = args[++i];
            }

            try
            {
                options = flag.Apply(options, value);
            }
            catch (FormatException e)
            {
                // Puts the flag's name before the helper's message, as in "--matches: '0' is not a
                // number of matches (1 or more)". Only FormatException is caught, so a new helper
                // must refuse its input with that type.
                return ParseOutcome.Fail($"{flag.Name}: {e.Message}");
            }
        }

        var conflict = FindConflict(options);
        return conflict is null ? ParseOutcome.Ok(options) : ParseOutcome.Fail(conflict);
    }

    /// <summary>One line per flag, for --help.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Quorvalen.Desktop [options]   (no options: play the game)");
        foreach (var f in Flags)
        {
            var left = f.ValueName is null ? f.Name : $"{f.Name} {f.ValueName}";
            // The longest left column now, "--quit-after SECONDS", has 20 characters. One of 22 or
            // more would get no padding and run into its description.
            sb.Append("  ").Append(left.PadRight(22)).AppendLine(f.Description);
        }

        return sb.ToString();
    }

    private static string? FindConflict(LaunchOptions o)
    {
        // Help wins over the conflicts below, but not over errors found during the walk: "--help
        // --fast" succeeds, "--help --bogus" is refused.
        if (o.Help)
            return null;
        if (o.Scene is { Length: 0 })
            return "--scene: the scene name is empty";
        if (!ProfileName.IsValid(o.Profile))
            return $"--profile: '{o.Profile}' is not a profile name (letters, digits, '-', '_', 1 to {ProfileName.MaxLength} characters)";
        if (o.Fast && !o.Headless)
            return "--fast only works with --headless";
        if (o.Screenshot is not null && o.Headless)
            return "--screenshot needs a window; it cannot be used with --headless";
        if (o.Screenshot is not null && o.QuitAfter is null)
            return "--screenshot is taken when exiting through --quit-after; give --quit-after too";
        if (o.Window is not null && o.Headless)
            return "--window needs a window; it cannot be used with --headless";
        if (o.FullScreen && o.Headless)
            return "--fullscreen needs a window; it cannot be used with --headless";
        if (o.Matches is not null && !o.Autoplay)
            return "--matches only works with --autoplay";
        // Null means the flag was not given and passes; only an empty string is refused.
        if (o.Screenshot is { Length: 0 } || o.Report is { Length: 0 })
            return "a file name is empty";
        return null;
    }

    /// <summary>
    /// Digits with an optional leading sign; spaces, separators and values outside the int range
    /// are refused.
    /// </summary>
    private static int ParseSeed(string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new FormatException($"'{v}' is not a whole number between {int.MinValue} and {int.MaxValue}");

    /// <summary>
    /// No sign or exponent is allowed, so "-1" and "1e3" fail. The finite check stops NaN and
    /// numbers too large for a double.
    /// </summary>
    private static double ParseSeconds(string v) =>
        double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s)
            ? s
            : throw new FormatException($"'{v}' is not a number of seconds (0 or more, like 1 or 2.5)");

    /// <summary>
    /// Digits only, so a sign is refused before the range is looked at; 0 parses but fails the
    /// lower bound.
    /// </summary>
    private static int ParseMatches(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new FormatException($"'{v}' is not a number of matches (1 or more)");

    private static (int Width, int Height) ParseWindow(string v)
    {
        // Splits on a lower-case x only: "1280x720" gives two parts, "1280X720" gives one and is
        // refused. Both limits are inclusive, so 480x270 passes and 1280x200 doesn't.
        var parts = v.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= MinWindowWidth and <= MaxWindowSide
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= MinWindowHeight and <= MaxWindowSide
            ? (w, h)
            : throw new FormatException($"'{v}' is not a window size like 1280x720 (at least {MinWindowWidth}x{MinWindowHeight}, at most {MaxWindowSide} a side)");
    }

    /// <summary>
    /// Keeps what FriendCode.Read returns rather than the text as typed; null from it means
    /// refusal.
    /// </summary>
    private static string ParseFriend(string v) =>
        Game.Net.FriendCode.Read(v)
            ?? throw new FormatException($"'{v}' is not a friend code ({Game.Net.FriendCode.Length} of {Game.Net.FriendCode.Alphabet})");

    private static AdsMode ParseAds(string v) => v switch
    {
        "off" => AdsMode.Off,
        "house" => AdsMode.House,
        "flaky" => AdsMode.Flaky,
        _ => throw new FormatException($"'{v}' is not an advertising mode (off, house or flaky)"),
    };

    /// <summary>
    /// The scheme must be written out: "localhost:8080" parses with "localhost" as its scheme and
    /// is refused.
    /// </summary>
    private static Uri ParseServer(string v) =>
        Uri.TryCreate(v, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "ws" or "wss" && uri.Host.Length > 0
            ? uri
            : throw new FormatException($"'{v}' is not an http, https, ws or wss address");
}
