namespace Quorvalen.Engine;

/// <summary>What a store found when it opened.</summary>
public enum SettingsLoadOutcome
{
    /// <summary>The stored values were read as they were kept (or there were none yet).</summary>
    Loaded,

    /// <summary>The kept values could not be read; the last good copy of them was taken instead.</summary>
    Restored,

    /// <summary>The kept values could not be read and no good copy was left: the store started empty.</summary>
    Reset,
}
