namespace Quorvalen.Engine;

/// <summary>A settings store that lives only as long as the process; tests and headless runs use it.</summary>
public sealed class InMemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, string> texts = [];

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public void SetInt(string key, int value) => ints[key] = value;

    public string GetString(string key) => texts.GetValueOrDefault(key) ?? "";

    public void SetString(string key, string value) => texts[key] = value ?? "";

    /// <summary>Runs the changes; nothing outlives the process, so there is nothing to keep together.</summary>
    public void Update(Action<ISettingsStore> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        changes(this);
    }

    /// <summary>Always kept in memory; true unless <see cref="SaveProblem"/> says values cannot be kept.</summary>
    public Task<bool> Commit() => Task.FromResult(SaveProblem is null);

    /// <summary>Why nothing is saved, for a host that could find no place to keep values; null by default.</summary>
    public string? SaveProblem { get; init; }

    /// <summary>Whether the key was ever written, as either kind.</summary>
    public bool Contains(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);
}
