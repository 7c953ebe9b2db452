/*
 * Checks where settings profiles are stored and which profile names may become file names.
 * SettingsLocation.Directory picks the folder from an environment lookup and a home path, and
 * ProfileFile builds a path only for names that ProfileName.IsValid accepts.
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
        // The lookup is passed in, so the real environment plays no part. A null, empty or
        // relative value falls back to the home folder.
        var dir = SettingsLocation.Directory(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ana");
        Assert.Equal(expected, dir);
    }

    /// <summary>
    /// The two alphabet names have 32 and 33 characters and mark the length limit.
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
        if (valid)
            Assert.Equal(Path.Combine("/cfg", name + ".json"), SettingsLocation.ProfileFile("/cfg", name));
        else
            Assert.Throws<ArgumentException>(() => SettingsLocation.ProfileFile("/cfg", name));
    }
}
