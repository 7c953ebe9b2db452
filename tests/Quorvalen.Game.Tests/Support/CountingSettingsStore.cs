using Quorvalen.Engine;

namespace Quorvalen.Game.Tests.Support;

/// <summary>
/// A store in memory that counts its outermost updates, and the writes made outside any update once the first
/// update has come (the set-up before it writes freely).
/// </summary>
public sealed class CountingSettingsStore : ISettingsStore
{
    private readonly InMemorySettingsStore values = new();
    private int depth;
    private bool counting;

    public int Updates { get; private set; }

    public int WritesOutsideUpdates { get; private set; }

    /// <summary>Counts from now on, as if an update had come.</summary>
    public void StartCounting() => counting = true;

    public int GetInt(string key) => values.GetInt(key);

    public void SetInt(string key, int value)
    {
        Note();
        values.SetInt(key, value);
    }

    public string GetString(string key) => values.GetString(key);

    public void SetString(string key, string value)
    {
        Note();
        values.SetString(key, value);
    }

    public void Update(Action<ISettingsStore> changes)
    {
        counting = true;
        if (depth++ == 0)
            Updates++;
        try
        {
            changes(this);
        }
        finally
        {
            depth--;
        }
    }

    private void Note()
    {
        if (counting && depth == 0)
            WritesOutsideUpdates++;
    }
}
