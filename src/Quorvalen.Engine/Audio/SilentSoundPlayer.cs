namespace Quorvalen.Engine;

/// <summary>The player of a run with no sound output: headless runs, tests, a machine with no audio device.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    public bool HasDevice => false;

    public void Play(int sound)
    {
    }
}
