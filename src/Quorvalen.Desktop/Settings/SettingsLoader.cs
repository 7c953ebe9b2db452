using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Opens a settings file. A file that cannot be read (damaged, unreadable, or beyond the format's bounds) is kept
/// aside by <see cref="CorruptCopies"/>, and the values come back from the backup beside it, the previous good file,
/// when that one can be read.
/// </summary>
public static class SettingsLoader
{
    /// <summary>The previous good file of <paramref name="path"/>.</summary>
    public static string BackupOf(string path) => path + ".bak";

    public static SettingsLoad Load(string path, EngineLog? log, Func<DateTime> utcNow)
    {
        var main = Read(path, log);
        if (main.Values is { } values)
            return new SettingsLoad(SettingsLoadOutcome.Loaded, values, main.Bytes, NeedsSave: false);
        if (main.Problem is { } problem)
            new CorruptCopies(path, log, utcNow).Keep(problem);

        var backupPath = BackupOf(path);
        var backup = Read(backupPath, log);
        if (backup.Values is { } saved)
        {
            log?.Warning($"Settings: {path} {(main.Problem is null ? "is missing" : "could not be read")}; took the values of {backupPath}, its last good copy.");
            return new SettingsLoad(SettingsLoadOutcome.Restored, saved, backup.Bytes, NeedsSave: true);
        }

        if (backup.Problem is { } backupProblem)
            new CorruptCopies(backupPath, log, utcNow).Keep(backupProblem);
        if (main.Problem is null && backup.Problem is null)
            return new SettingsLoad(SettingsLoadOutcome.Loaded, SettingsSnapshot.Empty, null, NeedsSave: false);
        log?.Warning($"Settings: no good copy of {path} is left; starting with empty settings.");
        return new SettingsLoad(SettingsLoadOutcome.Reset, SettingsSnapshot.Empty, null, NeedsSave: false);
    }

    // Values and bytes of a good file, a problem for a bad one, neither for a missing one.
    private static (SettingsSnapshot? Values, byte[]? Bytes, string? Problem) Read(string path, EngineLog? log)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
                return (null, null, "is a folder");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Judged by its length before a byte is read: a huge file costs nothing.
            var length = stream.Length;
            if (length > SettingsFileFormat.MaxFileBytes)
                return (null, null, $"is {length} bytes long, more than a settings file can be ({SettingsFileFormat.MaxFileBytes}); not read");
            bytes = new byte[length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read != bytes.Length)
                Array.Resize(ref bytes, read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null, $"cannot be read ({e.Message})");
        }

        try
        {
            var values = SettingsFileFormat.Parse(bytes, (key, reason) =>
                log?.Warning($"Settings file {path}: dropped the value of {Describe(key)} ({reason}); the other values are kept."));
            return (values, bytes, null);
        }
        catch (FormatException e)
        {
            return (null, null, $"is corrupt ({e.Message})");
        }
    }

    // Keys can be anything a file held: shown cut short, so a log line stays a line.
    internal static string Describe(string key) => key.Length <= 40 ? $"\"{key}\"" : $"\"{key[..40]}...\" ({key.Length} characters)";
}
