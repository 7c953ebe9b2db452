using Quorvalen.Engine;

namespace Quorvalen.Game.Sound;

/// <summary>The sound fields of the exit report.</summary>
public static class SoundReport
{
    /// <summary>
    /// Adds "sounds" (how many times each sound was played, by name, heard or not) and "soundOutput" ("device" while
    /// an output device plays them, "silent" without one).
    /// </summary>
    public static void AddTo(IDictionary<string, object?> fields, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<CountingSoundPlayer>() is not { } player)
            return;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var sound in Enum.GetValues<GameSound>())
            counts[GameSoundBank.NameOf(sound)] = player.Count((int)sound);
        fields["sounds"] = counts;
        fields["soundOutput"] = player.HasDevice ? "device" : "silent";
    }
}
