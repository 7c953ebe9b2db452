namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Where the profiles live. <see cref="Warning"/> says why it is not the usual place; <see cref="Unusable"/> says why
/// no folder could be trusted at all, and then nothing is saved.
/// </summary>
public sealed record SettingsFolder(string Path, string? Warning = null, string? Unusable = null);
