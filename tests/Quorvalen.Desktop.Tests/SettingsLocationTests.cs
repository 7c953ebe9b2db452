/*
 * Pins where profile files are kept and which profile names may become file names. The
 * environment, the check for existing folders and the account's home are handed in by the tests,
 * so the answers do not depend on the machine. Directory is the plain rule; Resolve adds the
 * checks on the home folder and falls back, with a warning, when none is usable.
 */
using Quorvalen.Desktop.Settings;

namespace Quorvalen.Desktop.Tests;

public sealed class SettingsLocationTests
{
    [Theory]
    [InlineData("/xdg/config", "/xdg/config/quorvalen")]
    [InlineData(null, "/home/ana/.config/quorvalen")]
    [InlineData("", "/home/ana/.config/quorvalen")]
    [InlineData("relative/dir", "/home/ana/.config/quorvalen")]
    public void ProfilesLiveInTheXdgConfigFolderElseUnderHome(string? xdg, string expected)
    {
        var dir = SettingsLocation.Directory(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ana");
        Assert.Equal(expected, dir);
    }

    [Theory]
    [InlineData("/xdg/config", "/home/ana", null, "/xdg/config/quorvalen", null)]
    [InlineData(null, "/home/ana", null, "/home/ana/.config/quorvalen", null)]
    [InlineData(null, null, "/home/ana", "/home/ana/.config/quorvalen", null)]
    [InlineData(null, "", "/home/ana", "/home/ana/.config/quorvalen", null)]
    [InlineData(null, "/home/gone", "/home/ana", "/tmp/quorvalen-7", "HOME (/home/gone) is not a folder")]
    [InlineData(null, "relative/home", null, "/tmp/quorvalen-7", "HOME (relative/home) is not an absolute path")]
    [InlineData(null, null, null, "/tmp/quorvalen-7", "HOME is not set")]
    [InlineData(null, null, "/home/gone", "/tmp/quorvalen-7", "HOME is not set and /home/gone is not a folder")]
    [InlineData("relative/xdg", "/home/gone", null, "/tmp/quorvalen-7", "is not a folder")]
    public void WithNoUsableHome_ProfilesGoToTheFallback_WithAWarning(string? xdg, string? home, string? accountHome, string expected, string? warning)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };

        // Only /home/ana exists here. The account's home steps in when HOME is null or empty, but
        // not when HOME is set to something unusable: /home/gone goes to the fallback although
        // /home/ana is there. An absolute XDG folder is taken even though this check would deny
        // that it exists.
        var folder = SettingsLocation.Resolve(n => env.GetValueOrDefault(n), f => f == "/home/ana", accountHome, "/tmp/quorvalen-7");

        Assert.Equal(expected, folder.Path);
        Assert.True(Path.IsPathRooted(folder.Path));
        if (warning is null)
        {
            Assert.Null(folder.Warning);
        }
        else
        {
            Assert.Contains(warning, folder.Warning, StringComparison.Ordinal);
            Assert.Contains("/tmp/quorvalen-7", folder.Warning, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The longest name taken has 32 characters (26 letters and 6 digits); one more is refused.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("Player_2-b", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", false)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("with space", false)]
    [InlineData("zoë", false)]
    [InlineData("x.json", false)]
    public void OnlySafeProfileNamesAreTaken(string name, bool valid)
    {
        Assert.Equal(valid, ProfileName.IsValid(name));
        // ProfileFile checks the name itself, so a caller that skipped IsValid gets an exception
        // instead of a path.
        if (valid)
            Assert.Equal(Path.Combine("/cfg", name + ".json"), SettingsLocation.ProfileFile("/cfg", name));
        else
            Assert.Throws<ArgumentException>(() => SettingsLocation.ProfileFile("/cfg", name));
    }
}
