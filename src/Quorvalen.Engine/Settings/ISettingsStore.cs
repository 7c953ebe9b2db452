namespace Quorvalen.Engine;

/// <summary>
/// Persistent integers and texts by key. Reads of keys never written give 0 or the empty text; writes are
/// kept at once (a read right after a write sees it). The store never throws at its callers and never makes
/// them wait: a store that keeps its values in a file writes them behind the game's back.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="changes"/> as one change: what the store keeps holds all of them or none, never a
    /// part. Updates may nest; the outermost one decides.
    /// </summary>
    void Update(Action<ISettingsStore> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        changes(this);
    }

    /// <summary>
    /// Asks for every value set so far to be kept where a crash cannot take it. Returns at once; the task ends
    /// true once they are kept, false if they could not be.
    /// </summary>
    Task<bool> Commit() => Task.FromResult(true);

    /// <summary>What became of the stored values when the store opened.</summary>
    SettingsLoadOutcome LoadOutcome => SettingsLoadOutcome.Loaded;

    /// <summary>Why values are not being kept right now, or null while they are.</summary>
    string? SaveProblem => null;
}
