using System.Collections.Concurrent;
using System.Threading.Channels;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Writes the settings file off the game thread. The game hands over each finished change as a snapshot and goes on;
/// the writer waits <c>delay</c> on its clock to gather a burst into one write (a commit cuts the wait short), then
/// writes the latest snapshot. Before each write the previous good file is kept as the backup, so the folder always
/// holds the newest values and the ones before them, each whole.
/// </summary>
public sealed class SettingsFileWriter
{
    private readonly string path;
    private readonly string backupPath;
    private readonly EngineLog? log;
    private readonly TimeProvider time;
    private readonly TimeSpan delay;

    // True for a commit, which is written without waiting for more changes.
    private readonly Channel<bool> wakeups = Channel.CreateUnbounded<bool>();
    private readonly ConcurrentQueue<(long Version, TaskCompletionSource<bool> Done)> commits = new();

    private SettingsSnapshot latest;
    private long keptVersion;
    private volatile string? problem;

    // The writer's own: the bytes of the file now on disk when they are known good, and those the backup holds.
    private readonly List<(long Version, TaskCompletionSource<bool> Done)> waiting = [];
    private byte[]? current;
    private byte[]? backup;

    public SettingsFileWriter(string path, SettingsLoad load, EngineLog? log, TimeProvider time, TimeSpan delay)
    {
        this.path = path;
        backupPath = SettingsLoader.BackupOf(path);
        this.log = log;
        this.time = time;
        this.delay = delay;
        latest = load.Values;
        keptVersion = load.NeedsSave ? load.Values.Version - 1 : load.Values.Version;
        current = load.GoodBytes;
        backup = load.Outcome == SettingsLoadOutcome.Restored ? load.GoodBytes : null;
        // Whether the folder takes files at all is known at once, so a player is told before a result is lost.
        Probe();
        _ = Task.Run(RunAsync);
        // Values taken from the backup are not in the file yet.
        if (load.NeedsSave)
            wakeups.Writer.TryWrite(true);
    }

    /// <summary>Why the file is not being written, or null while it is. Any thread.</summary>
    public string? Problem => problem;

    /// <summary>Hands over the values after a finished change; returns at once.</summary>
    public void Publish(SettingsSnapshot values)
    {
        Volatile.Write(ref latest, values);
        wakeups.Writer.TryWrite(false);
    }

    /// <summary>Asks for the latest values to be written now; the task ends true once they are on the disk.</summary>
    public Task<bool> Commit()
    {
        var target = Volatile.Read(ref latest).Version;
        if (Volatile.Read(ref keptVersion) >= target)
            return Task.FromResult(true);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        commits.Enqueue((target, done));
        wakeups.Writer.TryWrite(true);
        return done.Task;
    }

    private async Task RunAsync()
    {
        var reader = wakeups.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var urgent = Drain(reader);
            if (!urgent && delay > TimeSpan.Zero)
                await GatherAsync(reader).ConfigureAwait(false);
            Save();
        }
    }

    // Waits out the delay, or less when a commit comes in meanwhile.
    private async Task GatherAsync(ChannelReader<bool> reader)
    {
        using var stop = new CancellationTokenSource();
        var pause = Task.Delay(delay, time, stop.Token);
        try
        {
            while (true)
            {
                var more = reader.WaitToReadAsync(stop.Token).AsTask();
                if (await Task.WhenAny(pause, more).ConfigureAwait(false) == pause || !await more.ConfigureAwait(false) || Drain(reader))
                    break;
            }
        }
        finally
        {
            await stop.CancelAsync().ConfigureAwait(false);
        }
    }

    private static bool Drain(ChannelReader<bool> reader)
    {
        var urgent = false;
        while (reader.TryRead(out var commit))
            urgent |= commit;
        return urgent;
    }

    private void Save()
    {
        var values = Volatile.Read(ref latest);
        while (commits.TryDequeue(out var commit))
            waiting.Add(commit);
        if (values.Version > Volatile.Read(ref keptVersion))
        {
            try
            {
                var bytes = SettingsFileFormat.Serialize(values);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (current is not null && !ReferenceEquals(current, backup))
                {
                    AtomicFile.Write(backupPath, current);
                    backup = current;
                }

                AtomicFile.Write(path, bytes);
                current = bytes;
                Volatile.Write(ref keptVersion, values.Version);
                Recovered();
            }
            catch (Exception e)
            {
                // Whatever went wrong (the disk, the folder), the game goes on with its values in memory.
                Failed($"could not write {path}: {e.Message}");
                Finish(values.Version, kept: false);
                return;
            }
        }

        Finish(Volatile.Read(ref keptVersion), kept: true);
    }

    private void Finish(long upTo, bool kept)
    {
        waiting.RemoveAll(w =>
        {
            if (w.Version > upTo)
                return false;
            w.Done.TrySetResult(kept);
            return true;
        });
    }

    // A folder that takes no file (read-only, or not a folder) is known before there is anything to write. An empty
    // file made and removed at start: no flush, so the game's start is not held up by the disk.
    private void Probe()
    {
        var dir = Path.GetDirectoryName(path)!;
        var probe = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.0.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e)
        {
            // The game starts whatever the folder is; the player is told that nothing will be kept.
            Failed($"cannot write in {dir}: {e.Message}");
        }
    }

    private void Failed(string why)
    {
        // The system's messages end in a full stop of their own.
        why = why.TrimEnd('.');
        if (problem is null)
            log?.Error($"Settings: {why}. Changes are kept for this run only until a write succeeds.");
        problem = why;
    }

    private void Recovered()
    {
        if (problem is null)
            return;
        problem = null;
        log?.Info($"Settings: {path} is written again.");
    }
}
