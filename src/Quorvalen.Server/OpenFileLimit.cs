using System.Runtime.InteropServices;

namespace Quorvalen.Server;

/// <summary>
/// The process's limit on open files, which every socket counts against: raised at start from the soft limit to the
/// hard one (which only the system's administrator can raise), so that the caps on sockets can use all of it.
/// </summary>
public static class OpenFileLimit
{
    private const int LinuxNoFile = 7;
    private const int MacNoFile = 8;

    /// <summary>Raises the soft limit to the hard one where it is lower; returns the limits before and after, or null
    /// where they cannot be read (not Linux or macOS).</summary>
    public static (ulong Before, ulong Now, ulong Hard)? RaiseToHard()
    {
        var resource = OperatingSystem.IsLinux() ? LinuxNoFile : OperatingSystem.IsMacOS() ? MacNoFile : -1;
        if (resource < 0 || GetLimit(resource, out var limit) != 0)
            return null;
        var before = limit.Soft;
        if (limit.Soft < limit.Hard)
        {
            // macOS refuses more than OPEN_MAX for an unlimited hard limit; keep what it had then.
            var raised = limit with { Soft = limit.Hard };
            if (SetLimit(resource, in raised) == 0)
                limit = raised;
        }
        return (before, limit.Soft, limit.Hard);
    }

    /// <summary>The sockets that fit under a soft limit of <paramref name="files"/>: the rest is kept for the runtime's
    /// own files, the listening sockets, the log and Redis (a twentieth, at least 256).</summary>
    public static int SocketsWithin(ulong files)
    {
        var reserve = Math.Max(256UL, files / 20);
        return files <= reserve ? 1 : (int)Math.Min(int.MaxValue, files - reserve);
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetLimit(int resource, out ResourceLimit limit);

    [DllImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static extern int SetLimit(int resource, in ResourceLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct ResourceLimit(ulong Soft, ulong Hard);
}
