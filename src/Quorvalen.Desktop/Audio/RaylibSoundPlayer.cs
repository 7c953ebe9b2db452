using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Audio;

/// <summary>
/// Plays a <see cref="SoundBank"/> through raylib's audio device: each clip's samples are handed to raylib once, at
/// opening, as a wave made in memory (no file). Where no device opens (a server, CI, Xvfb without sound) the game runs
/// silent, said once in the log. A play sets the sound's volume and starts it; nothing runs per frame.
/// </summary>
internal sealed unsafe class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    private readonly Sound[] sounds;
    private float volume = 1f;
    private bool disposed;

    private RaylibSoundPlayer(Sound[] sounds) => this.sounds = sounds;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    public bool HasDevice => !disposed;

    /// <summary>Opens the audio device and loads every clip; a silent player when no device opens.</summary>
    public static ISoundPlayer Open(SoundBank bank, EngineLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("Sound: no audio output device could be opened; the game plays silent.");
            return new SilentSoundPlayer();
        }

        var sounds = new Sound[bank.Count];
        for (var i = 0; i < bank.Count; i++)
        {
            var samples = bank[i].Samples;
            fixed (short* data = samples)
            {
                // raylib copies the samples into a buffer of its own, in the device's format.
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundClip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sounds[i] = Raylib.LoadSoundFromWave(wave);
            }
        }

        log.Info($"Sound: {bank.Count} sounds on the audio device.");
        return new RaylibSoundPlayer(sounds);
    }

    public void Play(int sound)
    {
        if (disposed || Muted || volume <= 0f || (uint)sound >= (uint)sounds.Length)
            return;
        Raylib.SetSoundVolume(sounds[sound], volume);
        Raylib.PlaySound(sounds[sound]);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var s in sounds)
            Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
