namespace Quorvalen.Engine;

/// <summary>
/// Developer diagnostics. Keeps the latest lines for tests and reports, and passes every line to the host's sink.
/// </summary>
public sealed class EngineLog
{
    private const int Kept = 2000;
    private readonly Queue<LogLine> lines = new();
    private readonly object gate = new();

    /// <summary>Where the host wants lines written (console, file); null keeps them in memory only.</summary>
    public Action<LogLine>? Sink { get; set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        lock (gate)
        {
            lines.Enqueue(line);
            while (lines.Count > Kept)
                lines.Dequeue();
        }

        Sink?.Invoke(line);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var l in lines)
            {
                if (l.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }
}
