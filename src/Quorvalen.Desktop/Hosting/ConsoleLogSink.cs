using Quorvalen.Engine;

namespace Quorvalen.Desktop.Hosting;

/// <summary>Writes engine log lines to standard error, so that standard output stays free for the program's own output.</summary>
public static class ConsoleLogSink
{
    public static void Write(LogLine line)
    {
        var level = line.Level switch
        {
            LogLevel.Error => "error",
            LogLevel.Warning => "warn",
            _ => "info",
        };
        // The desktop's log goes to the terminal it runs in: this is where it is written, and only here.
#pragma warning disable RS0030
        Console.Error.WriteLine($"[{level}] {line.Message}");
#pragma warning restore RS0030
    }
}
