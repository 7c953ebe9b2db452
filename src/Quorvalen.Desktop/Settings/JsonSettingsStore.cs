using System.Collections.Immutable;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Stored settings in a small JSON file (<see cref="SettingsFileFormat"/>). Values change at once in memory; the file
/// is written behind the game's back by a <see cref="SettingsFileWriter"/>, whole and atomically, with the previous
/// good file kept beside it as a backup. An <see cref="Update"/> reaches the file as one change. A file that cannot be
/// read is kept aside and the backup taken instead (<see cref="SettingsLoader"/>); a single value that does not fit
/// (wrong kind, out of range, too long, not valid text) is dropped with a warning and the rest is kept. A value the
/// file could not hold is refused when it is set. Temporary files left by a writer that was killed are removed when
/// the store opens. All calls come from one thread, the game's.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    /// <summary>Longest text value, in UTF-16 units.</summary>
    public const int MaxTextLength = SettingsFileFormat.MaxTextLength;

    /// <summary>Longest key, in UTF-16 units.</summary>
    public const int MaxKeyLength = SettingsFileFormat.MaxKeyLength;

    /// <summary>How long a change waits for others to share its write, unless a commit asks for it sooner.</summary>
    public static readonly TimeSpan DefaultGatherTime = TimeSpan.FromMilliseconds(500);

    private readonly EngineLog? log;
    private readonly TimeProvider time;
    private readonly SettingsFileWriter writer;
    private ImmutableDictionary<string, int> ints;
    private ImmutableDictionary<string, string> texts;
    private long version;
    private long bytes;
    private int depth;
    private bool changed;

    /// <summary>
    /// Opens the store kept in <paramref name="path"/>, loading what it holds. <paramref name="time"/> times the
    /// gathering of writes (<paramref name="gatherTime"/>, <see cref="DefaultGatherTime"/> unless given) and
    /// <paramref name="utcNow"/> stamps the copies of damaged files; both read the system clock unless given.
    /// </summary>
    public JsonSettingsStore(string path, EngineLog? log = null, Func<DateTime>? utcNow = null, TimeProvider? time = null, TimeSpan? gatherTime = null)
    {
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.time = time ?? TimeProvider.System;
        utcNow ??= () => this.time.GetUtcNow().UtcDateTime;
        AtomicFile.RemoveStaleTemporaryFiles(FilePath, log);
        AtomicFile.RemoveStaleTemporaryFiles(SettingsLoader.BackupOf(FilePath), log);
        var load = SettingsLoader.Load(FilePath, log, utcNow);
        LoadOutcome = load.Outcome;
        ints = load.Values.Ints;
        texts = load.Values.Texts;
        bytes = SettingsFileFormat.EmptyFileBytes;
        foreach (var (k, _) in ints)
            bytes += SettingsFileFormat.EntryBytes(k, 0);
        foreach (var (k, v) in texts)
            bytes += SettingsFileFormat.EntryBytes(k, v.Length);
        writer = new SettingsFileWriter(FilePath, load, log, this.time, gatherTime ?? DefaultGatherTime);
    }

    /// <summary>
    /// Opens the file of <paramref name="profile"/> in the user's config folder; where no folder can be trusted, a
    /// store that keeps values for this run only and says so.
    /// </summary>
    public static ISettingsStore ForProfile(string profile, EngineLog? log = null)
    {
        var folder = SettingsLocation.ForThisProcess();
        if (folder.Warning is { } warning)
            log?.Warning(warning);
        if (folder.Unusable is { } unusable)
        {
            log?.Error($"Settings: {unusable}; nothing is saved in this run.");
            return new InMemorySettingsStore { SaveProblem = unusable };
        }

        return new JsonSettingsStore(SettingsLocation.ProfileFile(folder.Path, profile), log);
    }

    public string FilePath { get; }

    public SettingsLoadOutcome LoadOutcome { get; }

    public string? SaveProblem => writer.Problem;

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public string GetString(string key) => texts.GetValueOrDefault(key) ?? "";

    public void SetInt(string key, int value)
    {
        if (SettingsFileFormat.Unwritable(key, MaxKeyLength) is { } keyProblem)
        {
            log?.Warning($"Settings: refused the integer of key {SettingsLoader.Describe(key)}: the key {keyProblem}.");
            return;
        }

        var had = ints.TryGetValue(key, out var old);
        if (had && old == value)
            return;
        var grows = had ? 0 : SettingsFileFormat.EntryBytes(key, 0);
        if (Oversized(had, grows) is { } size)
        {
            log?.Warning($"Settings: refused the integer of key {SettingsLoader.Describe(key)}: {size}.");
            return;
        }

        bytes += grows;
        ints = ints.SetItem(key, value);
        Changed();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if ((SettingsFileFormat.Unwritable(key, MaxKeyLength) is { } keyProblem ? "the key " + keyProblem : SettingsFileFormat.Unwritable(value, MaxTextLength)) is { } problem)
        {
            log?.Warning($"Settings: refused the text of key {SettingsLoader.Describe(key)}: {problem}; the stored value is unchanged.");
            return;
        }

        var had = texts.TryGetValue(key, out var old);
        if (had && old == value)
            return;
        var grows = SettingsFileFormat.EntryBytes(key, value.Length) - (had ? SettingsFileFormat.EntryBytes(key, old!.Length) : 0);
        if (Oversized(had, grows) is { } size)
        {
            log?.Warning($"Settings: refused the text of key {SettingsLoader.Describe(key)}: {size}; the stored value is unchanged.");
            return;
        }

        bytes += grows;
        texts = texts.SetItem(key, value);
        Changed();
    }

    /// <summary>
    /// Runs <paramref name="changes"/> as one change: the writer only ever sees the values from before it or from
    /// after it. Should it throw, its changes are undone and the exception goes on to the caller.
    /// </summary>
    public void Update(Action<ISettingsStore> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var (oldInts, oldTexts, oldBytes, oldChanged) = (ints, texts, bytes, changed);
        depth++;
        try
        {
            changes(this);
        }
        catch
        {
            if (depth == 1)
                (ints, texts, bytes, changed) = (oldInts, oldTexts, oldBytes, oldChanged);
            throw;
        }
        finally
        {
            depth--;
        }

        if (depth == 0)
            PublishIfChanged();
    }

    public Task<bool> Commit()
    {
        // Inside an update the values are not finished: the commit covers them once the update ends.
        PublishIfChanged();
        return writer.Commit();
    }

    /// <summary>
    /// For the end of the program: commits, then waits at most <paramref name="timeout"/> (on the store's clock) for
    /// the file to be written. The task says whether it was, and never faults.
    /// </summary>
    public async Task<bool> CloseAsync(TimeSpan timeout)
    {
        try
        {
            var kept = await Commit().WaitAsync(timeout, time).ConfigureAwait(false);
            if (!kept)
                log?.Error($"Settings: the last changes could not be written to {FilePath}.");
            return kept;
        }
        catch (TimeoutException)
        {
            log?.Error($"Settings: {FilePath} was still being written after {timeout.TotalSeconds:0.#} s; the last changes may be lost.");
            return false;
        }
    }

    private string? Oversized(bool had, long grows)
    {
        if (!had && ints.Count + texts.Count >= SettingsFileFormat.MaxValues)
            return $"the file holds the most values it may ({SettingsFileFormat.MaxValues})";
        if (grows > 0 && bytes + grows > SettingsFileFormat.MaxFileBytes)
            return $"the file would grow past {SettingsFileFormat.MaxFileBytes} bytes";
        return null;
    }

    private void Changed()
    {
        version++;
        changed = true;
        if (depth == 0)
            PublishIfChanged();
    }

    private void PublishIfChanged()
    {
        if (!changed || depth > 0)
            return;
        changed = false;
        writer.Publish(new SettingsSnapshot(version, ints, texts));
    }
}
