namespace Quorvalen.Engine;

/// <summary>
/// Plays the short sounds of a <see cref="SoundBank"/> by number. Calls come from the main thread; a player
/// without an output device plays nothing and never fails.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Starts sound number <paramref name="sound"/> of the bank; a number outside it is ignored.</summary>
    void Play(int sound);

    /// <summary>Loudness of every sound, 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>While set, nothing is heard (plays are still taken, and counted where counted).</summary>
    bool Muted { get; set; }

    /// <summary>Whether an output device is open, so that a play can be heard.</summary>
    bool HasDevice { get; }
}
