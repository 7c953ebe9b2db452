namespace Quorvalen.Desktop.Settings;

/// <summary>Where profiles live: <c>$XDG_CONFIG_HOME/quorvalen/</c>, else <c>~/.config/quorvalen/</c>.</summary>
public static class SettingsLocation
{
    /// <summary>The folder of the profile files, from the given environment.</summary>
    public static string Directory(Func<string, string?> getEnvironment, string home)
    {
        var xdg = getEnvironment("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(root, "quorvalen");
    }

    /// <summary>The folder of the profile files for this process.</summary>
    public static string Directory() =>
        Directory(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The file of a profile whose name passed <see cref="ProfileName.IsValid"/>.</summary>
    public static string ProfileFile(string directory, string profile)
    {
        if (!ProfileName.IsValid(profile))
            throw new ArgumentException($"'{profile}' is not a profile name.", nameof(profile));
        return Path.Combine(directory, profile + ".json");
    }
}
