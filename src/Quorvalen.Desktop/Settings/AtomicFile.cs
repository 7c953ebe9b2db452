using System.Globalization;
using System.Runtime.InteropServices;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to the disk, and the temporary file
/// is renamed over the old one, so a crash leaves the old file or the new one, never half of one. Temporary files are
/// named <c>.NAME.PID.N.tmp</c>, so that those of a writer that was killed can be told from those of one still running.
/// </summary>
public static partial class AtomicFile
{
    private static long counter;

    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>; throws what the disk throws.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Interlocked.Increment(ref counter)}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(dir);
    }

    /// <summary>Removes the temporary files of <paramref name="path"/> left by writers that are gone.</summary>
    public static void RemoveStaleTemporaryFiles(string path, EngineLog? log)
    {
        var dir = Path.GetDirectoryName(path)!;
        var prefix = $".{Path.GetFileName(path)}.";
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(dir, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // no folder yet, or none we may list
        }

        foreach (var candidate in candidates)
        {
            var parts = Path.GetFileName(candidate)[prefix.Length..^".tmp".Length].Split('.');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
                continue;
            // One whose process still runs may be being written now.
            if (pid != Environment.ProcessId && IsRunning(pid))
                continue;
            TryDelete(candidate);
            log?.Info($"Settings: removed {candidate}, left by a write that never finished.");
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left; the file itself is untouched.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // The rename is an entry of the folder: a power cut right after it could lose it unless the folder is flushed too.
    // Best effort: a folder that cannot be opened still has its file written.
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            var fd = open(dir, 0);
            if (fd < 0)
                return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename stands as the system keeps it.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
