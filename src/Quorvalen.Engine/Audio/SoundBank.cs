namespace Quorvalen.Engine;

/// <summary>The sounds a game plays, numbered from 0 in the order given; a player loads them all once.</summary>
public sealed class SoundBank(IReadOnlyList<SoundClip> clips)
{
    public int Count => clips.Count;

    public SoundClip this[int sound] => clips[sound];

    /// <summary>Whether <paramref name="sound"/> numbers a clip of this bank.</summary>
    public bool Contains(int sound) => (uint)sound < (uint)clips.Count;
}
