using Quorvalen.Engine;

namespace Quorvalen.Game.Tests.Menu;

/// <summary>An in-memory store whose opening and saving trouble the test sets, as a file store would report them.</summary>
internal sealed class TroubledSettingsStore : ISettingsStore
{
    private readonly InMemorySettingsStore values = new();

    public SettingsLoadOutcome LoadOutcome { get; init; }

    public string? SaveProblem { get; set; }

    public int GetInt(string key) => values.GetInt(key);

    public void SetInt(string key, int value) => values.SetInt(key, value);

    public string GetString(string key) => values.GetString(key);

    public void SetString(string key, string value) => values.SetString(key, value);
}
