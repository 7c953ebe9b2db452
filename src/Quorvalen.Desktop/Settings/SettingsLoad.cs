using Quorvalen.Engine;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// What opening a settings file gave: the values, how they were come by, the bytes now on disk that are known good
/// (the next save keeps them as the backup), and whether the file must be written again at once (values restored
/// from the backup are not in the file yet).
/// </summary>
public sealed record SettingsLoad(SettingsLoadOutcome Outcome, SettingsSnapshot Values, byte[]? GoodBytes, bool NeedsSave);
