using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Where profiles live: <c>$XDG_CONFIG_HOME/quorvalen/</c>, else <c>$HOME/.config/quorvalen/</c>. With no usable
/// home (unset, relative, or not a folder) they go to a folder of this user's own under /tmp, never to the working
/// folder, and the log says so.
/// </summary>
public static partial class SettingsLocation
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The folder of the profile files, from the given environment and an already chosen home.</summary>
    public static string Directory(Func<string, string?> getEnvironment, string home)
    {
        var xdg = getEnvironment("XDG_CONFIG_HOME");
        // The XDG rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
        return Path.Combine(root, "quorvalen");
    }

    /// <summary>
    /// The folder from the given environment: <paramref name="accountHome"/> (the home the user database gives) stands
    /// in for an unset HOME; <paramref name="fallback"/> is taken when no home is a folder.
    /// </summary>
    public static SettingsFolder Resolve(Func<string, string?> getEnvironment, Func<string, bool> isFolder, string? accountHome, string fallback)
    {
        var xdg = getEnvironment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return new SettingsFolder(Path.Combine(xdg, "quorvalen"));
        var home = getEnvironment("HOME");
        var named = string.IsNullOrEmpty(home) ? accountHome : home;
        if (!string.IsNullOrEmpty(named) && Path.IsPathRooted(named) && isFolder(named))
            return new SettingsFolder(Directory(getEnvironment, named));
        var why = string.IsNullOrEmpty(home) ? "HOME is not set" + (string.IsNullOrEmpty(accountHome) ? "" : $" and {accountHome} is not a folder")
            : !Path.IsPathRooted(home) ? $"HOME ({home}) is not an absolute path"
            : $"HOME ({home}) is not a folder";
        return new SettingsFolder(fallback, $"Settings: {why}; profiles are kept in {fallback}, which may not outlive a restart.");
    }

    /// <summary>The folder of the profile files for this process; a fallback folder is made here, for this user only.</summary>
    public static SettingsFolder ForThisProcess()
    {
        var accountHome = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var folder = Resolve(Environment.GetEnvironmentVariable, System.IO.Directory.Exists, accountHome, FallbackFolder());
        return folder.Warning is null ? folder : MakeOwn(folder);
    }

    /// <summary>The file of a profile whose name passed <see cref="ProfileName.IsValid"/>.</summary>
    public static string ProfileFile(string directory, string profile)
    {
        if (!ProfileName.IsValid(profile))
            throw new ArgumentException($"'{profile}' is not a profile name.", nameof(profile));
        return Path.Combine(directory, profile + ".json");
    }

    private static string FallbackFolder() =>
        OperatingSystem.IsWindows()
            ? Path.Combine(Path.GetTempPath(), "quorvalen")
            : "/tmp/quorvalen-" + geteuid().ToString(CultureInfo.InvariantCulture);

    // Anyone may make a folder of that name in /tmp first, or a link to a folder of someone else's: only a real
    // folder that this user owns and nobody else may enter is written in.
    private static SettingsFolder MakeOwn(SettingsFolder folder)
    {
        if (OperatingSystem.IsWindows())
            return folder;
        try
        {
            var info = System.IO.Directory.CreateDirectory(folder.Path, OwnerOnly);
            if (info.LinkTarget is not null)
                return folder with { Unusable = $"{folder.Path} is a link" };
            // Only the owner may change the mode; for a folder of someone else's this throws.
            File.SetUnixFileMode(folder.Path, OwnerOnly);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return folder with { Unusable = $"{folder.Path} is not a folder of this user's own ({e.Message})" };
        }
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
