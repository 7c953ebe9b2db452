using System.Collections.Immutable;

namespace Quorvalen.Desktop.Settings;

/// <summary>
/// Every stored value at one moment. Immutable, so the game can hand it to the writer thread and go on changing
/// its own values without either waiting for the other. <see cref="Version"/> grows with each change the game made.
/// </summary>
public sealed record SettingsSnapshot(long Version, ImmutableDictionary<string, int> Ints, ImmutableDictionary<string, string> Texts)
{
    public static readonly SettingsSnapshot Empty = new(0, ImmutableDictionary.Create<string, int>(StringComparer.Ordinal), ImmutableDictionary.Create<string, string>(StringComparer.Ordinal));

    /// <summary>How many values the file holds (a key kept as both kinds counts twice, as the file has it twice).</summary>
    public int Count => Ints.Count + Texts.Count;
}
