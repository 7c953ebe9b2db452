using System.Globalization;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Keeps a file that could not be read beside it as <c>NAME.corrupt-STAMP</c>, for someone who wants to look at it:
/// at most <see cref="MaxCopies"/> of them, the oldest removed first, and of a large file only its first
/// <see cref="MaxCopyBytes"/> bytes, so that damaged files never fill the disk.
/// </summary>
public sealed class CorruptCopies(string path, EngineLog? log, Func<DateTime> utcNow)
{
    public const int MaxCopies = 3;

    public const int MaxCopyBytes = 64 * 1024;

    private const string Infix = ".corrupt-";
    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";
    private const int StampLength = 16;

    /// <summary>Takes the file away from its place, keeping what is worth keeping; returns where it went, or null.</summary>
    public string? Keep(string reason)
    {
        var stamp = utcNow().ToString(StampFormat, CultureInfo.InvariantCulture);
        var aside = path + Infix + stamp;
        for (var n = 1; Path.Exists(aside); n++)
            aside = $"{path}{Infix}{stamp}-{n}";
        string? kept;
        try
        {
            kept = Directory.Exists(path) ? MoveFolder(aside) : MoveFile(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings file {path} {reason} and could not be moved aside ({e.Message}).");
            return null;
        }

        log?.Warning($"Settings file {path} {reason}; {kept}.");
        RemoveOldest();
        return aside;

        string MoveFolder(string to)
        {
            Directory.Move(path, to);
            return $"moved it to {to}";
        }

        string MoveFile(string to)
        {
            var length = new FileInfo(path).Length;
            if (length <= MaxCopyBytes)
            {
                File.Move(path, to);
                return $"moved it to {to}";
            }

            // Only the start of a large file tells anything; the rest would only take the disk.
            try
            {
                CopyHead(to);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AtomicFile.TryDelete(to);
                File.Move(path, to);
                return $"could not copy its start ({e.Message}), moved it to {to}";
            }

            File.Delete(path);
            return $"kept its first {MaxCopyBytes} of {length} bytes in {to}";
        }
    }

    private void CopyHead(string to)
    {
        var head = new byte[MaxCopyBytes];
        int read;
        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = source.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        target.Write(head, 0, read);
    }

    // Copies are named by the time they were taken, and folders are never removed: only files this class made.
    private void RemoveOldest()
    {
        var dir = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + Infix;
        List<(string Stamp, int N, string File)> copies = [];
        try
        {
            foreach (var file in Directory.GetFiles(dir, prefix + "*"))
            {
                var rest = Path.GetFileName(file)[prefix.Length..];
                if (rest.Length < StampLength || !DateTime.TryParseExact(rest[..StampLength], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    continue;
                var n = 0;
                if (rest.Length > StampLength && (rest[StampLength] != '-' || !int.TryParse(rest[(StampLength + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out n)))
                    continue;
                copies.Add((rest[..StampLength], n, file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        copies.Sort((a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(a.Stamp, b.Stamp) : a.N.CompareTo(b.N));
        foreach (var old in copies.Take(Math.Max(0, copies.Count - MaxCopies)))
        {
            AtomicFile.TryDelete(old.File);
            log?.Info($"Settings: removed {old.File}, the oldest kept copy of a damaged file.");
        }
    }
}
