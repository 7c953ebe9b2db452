namespace Quorvalen.Engine;

/// <summary>
/// Persistent integers and texts by key. Reads of keys never written give 0 or the empty text; writes are
/// kept at once. The store never throws at its callers.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);
}
