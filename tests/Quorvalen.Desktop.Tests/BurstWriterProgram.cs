using Quorvalen.Desktop.Settings;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// Entry point of this assembly when run as a program: with <see cref="PathVariable"/> set it writes settings
/// in an endless loop (a counter, then a text naming the same count) and reports each count on standard
/// output, until it is killed.
/// </summary>
public static class BurstWriterProgram
{
    public const string PathVariable = "QUORVALEN_TEST_BURST_FILE";

    public static int Main()
    {
        var path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path))
        {
            Console.Error.WriteLine($"Set {PathVariable} to a settings file to write to.");
            return 2;
        }

        var store = new JsonSettingsStore(path);
        for (var i = 1; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("label", "count " + i);
            // Reported only once on the disk, as a player is told only once a result is kept.
            if (!store.Commit().GetAwaiter().GetResult())
                return 1;
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
