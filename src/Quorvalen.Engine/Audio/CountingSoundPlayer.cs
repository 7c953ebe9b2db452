namespace Quorvalen.Engine;

/// <summary>
/// Counts every play by sound, muted or not and whether or not a device is open, and passes it to the output
/// device it fronts. The device can be swapped (a window opens its own once it is up); volume and mute live here and
/// are handed to each device. Counting allocates nothing.
/// </summary>
public sealed class CountingSoundPlayer : ISoundPlayer
{
    private readonly int[] counts;
    private ISoundPlayer device;
    private float volume = 1f;
    private bool muted;

    public CountingSoundPlayer(SoundBank bank, ISoundPlayer? device = null)
    {
        Bank = bank;
        counts = new int[bank.Count];
        this.device = device ?? new SilentSoundPlayer();
    }

    public SoundBank Bank { get; }

    /// <summary>The output the plays go to; setting it hands over the volume and mute.</summary>
    public ISoundPlayer Device
    {
        get => device;
        set
        {
            device = value ?? new SilentSoundPlayer();
            device.Volume = volume;
            device.Muted = muted;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            device.Volume = volume;
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            device.Muted = value;
        }
    }

    public bool HasDevice => device.HasDevice;

    /// <summary>Plays of <paramref name="sound"/> so far; 0 for a number outside the bank.</summary>
    public int Count(int sound) => Bank.Contains(sound) ? counts[sound] : 0;

    public void Play(int sound)
    {
        if (!Bank.Contains(sound))
            return;
        counts[sound]++;
        device.Play(sound);
    }
}
