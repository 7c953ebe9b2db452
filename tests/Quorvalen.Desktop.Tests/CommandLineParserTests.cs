/*
 * Checks what the launch option parser accepts, what it refuses and what its help lists. Split
 * turns each test line into arguments for Parse, whose outcome carries options or an error.
 * Accepted lines are compared with a whole LaunchOptions, so an option that changes without being
 * asked for fails too. Refused lines need only contain a given piece of the reason, which leaves
 * the rest of the wording free.
 */
using Quorvalen.Desktop.CommandLine;

namespace Quorvalen.Desktop.Tests;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Options a line does not mention must keep the defaults of a new LaunchOptions, and the empty
    /// line gives just those. Some rows fix a rule: a seed may be negative although its value
    /// starts with a dash, zero is a valid quit time, and a friend code is stored in upper case
    /// without its hyphen, so k7r-m2q becomes K7RM2Q.
    /// </summary>
    public static TheoryData<string, LaunchOptions> ValidLines => new()
    {
        { "", new LaunchOptions() },
        { "--scene GamePlayScene", new LaunchOptions { Scene = "GamePlayScene" } },
        { "--profile p2_b-1", new LaunchOptions { Profile = "p2_b-1" } },
        { "--seed 42", new LaunchOptions { Seed = 42 } },
        { "--seed -7", new LaunchOptions { Seed = -7 } },
        { "--server http://127.0.0.1:5000/rooms", new LaunchOptions { Server = new Uri("http://127.0.0.1:5000/rooms") } },
        { "--server wss://play.example.org", new LaunchOptions { Server = new Uri("wss://play.example.org") } },
        { "--headless --fast --quit-after 2.5", new LaunchOptions { Headless = true, Fast = true, QuitAfter = 2.5 } },
        { "--headless --quit-after 0", new LaunchOptions { Headless = true, QuitAfter = 0 } },
        { "--quit-after 1 --screenshot out/shot.png", new LaunchOptions { QuitAfter = 1, Screenshot = "out/shot.png" } },
        { "--report r.json --autoplay", new LaunchOptions { Report = "r.json", Autoplay = true } },
        { "--ads off", new LaunchOptions { Ads = Ads.AdsMode.Off } },
        { "--ads flaky", new LaunchOptions { Ads = Ads.AdsMode.Flaky } },
        { "--autoplay --matches 2", new LaunchOptions { Autoplay = true, Matches = 2 } },
        { "--window 720x1280", new LaunchOptions { Window = (720, 1280) } },
        { "--window 480x270", new LaunchOptions { Window = (480, 270) } },
        { "--fullscreen --window 800x600", new LaunchOptions { FullScreen = true, Window = (800, 600) } },
        { "--friend K7RM2Q", new LaunchOptions { Friend = "K7RM2Q" } },
        { "--friend k7r-m2q --autoplay --matches 2", new LaunchOptions { Friend = "K7RM2Q", Autoplay = true, Matches = 2 } },
        { "--help", new LaunchOptions { Help = true } },
        { "--fast --help", new LaunchOptions { Fast = true, Help = true } },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void ValidLinesGiveTheirOptions(string line, LaunchOptions expected)
    {
        var outcome = CommandLineParser.Parse(Split(line));
        // Checked before the options, so that a line refused by mistake shows the parser's reason.
        Assert.Null(outcome.Error);
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// Many rows sit just past a limit that a valid line meets: width 479 against 480, friend codes
    /// of five and seven characters against six, a profile name of 33 characters. Others break a
    /// rule between options, such as --fast without --headless. In "--scene --headless" the second
    /// flag must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-h", "unknown option '-h'")]
    [InlineData("GamePlayScene", "unexpected argument 'GamePlayScene'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--scene A --scene B", "more than once")]
    [InlineData("--seed ten", "--seed:")]
    [InlineData("--seed 99999999999", "--seed:")]
    [InlineData("--quit-after -1", "--quit-after:")]
    [InlineData("--quit-after NaN", "--quit-after:")]
    [InlineData("--quit-after 1,5", "--quit-after:")]
    [InlineData("--server ftp://host", "--server:")]
    [InlineData("--server not-a-url", "--server:")]
    [InlineData("--profile ../../etc", "--profile:")]
    [InlineData("--profile abcdefghijklmnopqrstuvwxyz0123456", "--profile:")]
    [InlineData("--fast", "--fast only works with --headless")]
    [InlineData("--window 1280", "--window:")]
    [InlineData("--window 1280x", "--window:")]
    [InlineData("--window 479x600", "--window:")]
    [InlineData("--window 640x-480", "--window:")]
    [InlineData("--window 99999x720", "--window:")]
    [InlineData("--headless --window 640x480", "--window needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    [InlineData("--headless --quit-after 1 --screenshot s.png", "--screenshot needs a window")]
    [InlineData("--screenshot s.png", "give --quit-after too")]
    [InlineData("--ads none", "--ads:")]
    [InlineData("--ads HOUSE", "--ads:")]
    [InlineData("--autoplay --matches 0", "--matches:")]
    [InlineData("--autoplay --matches -1", "--matches:")]
    [InlineData("--matches 1", "--matches only works with --autoplay")]
    [InlineData("--friend", "--friend needs a value")]
    [InlineData("--friend K7RM2", "--friend:")]
    [InlineData("--friend K7RM2QQ", "--friend:")]
    [InlineData("--friend K7RM2O", "--friend:")]
    [InlineData("--friend ../../x", "--friend:")]
    public void InvalidLinesAreRefusedWithAReason(string line, string reason)
    {
        var outcome = CommandLineParser.Parse(Split(line));
        Assert.False(outcome.Succeeded);
        Assert.Contains(reason, outcome.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpHasOneLinePerFlag()
    {
        // Single fails both when a flag has no line and when it has two. Indentation is trimmed,
        // and the space after the flag makes the whole name match, not just the start of a longer
        // one.
        var lines = CommandLineParser.HelpText().Split('\n');
        string[] flags = ["--scene", "--profile", "--seed", "--server", "--headless", "--fast", "--quit-after", "--screenshot", "--report", "--autoplay", "--matches", "--ads", "--help"];
        foreach (var flag in flags)
            Assert.Single(lines, l => l.TrimStart().StartsWith(flag + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Cuts at spaces and knows no quotes, so a test value cannot contain a space. Dropping empty
    /// entries makes the empty line give no arguments at all, where a plain split would give one
    /// empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
