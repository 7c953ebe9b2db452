using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Sound;

/// <summary>
/// The game's sound: one counting player per engine, fronting whatever output the host gives it (silence until a
/// window opens a device), with the profile's volume and mute. Game code plays a sound by its event:
/// <c>GameAudio.Play(Runtime, GameSound.Hit)</c>. Every button click sounds by itself, and M mutes or unmutes
/// wherever no text field has the keyboard.
/// </summary>
public static class GameAudio
{
    /// <summary>The letter that mutes and unmutes.</summary>
    public const char MuteKey = 'm';

    /// <summary>The engine's player, made, registered (as <see cref="ISoundPlayer"/> and as itself) and set to the
    /// profile's volume and mute on first call; later calls return it.</summary>
    public static CountingSoundPlayer Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<CountingSoundPlayer>() is { } installed)
            return installed;
        var player = new CountingSoundPlayer(GameSoundBank.Shared);
        runtime.Services.Set(player);
        runtime.Services.Set<ISoundPlayer>(player);
        ApplyProfile(runtime, player);
        runtime.Ui.ButtonClicked += _ => player.Play((int)GameSound.ButtonPress);
        runtime.Input.AddShortcut(MuteKey, () => ToggleMute(runtime));
        return player;
    }

    /// <summary>Plays <paramref name="sound"/>; does nothing on an engine without the game's player.</summary>
    public static void Play(GameRuntime runtime, GameSound sound) => runtime.Services.Get<ISoundPlayer>()?.Play((int)sound);

    /// <summary>How many times <paramref name="sound"/> was played on this engine, heard or not.</summary>
    public static int Count(GameRuntime runtime, GameSound sound) => runtime.Services.Get<CountingSoundPlayer>()?.Count((int)sound) ?? 0;

    /// <summary>Gives the player the output device a host opened (its volume and mute follow).</summary>
    public static void UseDevice(GameRuntime runtime, ISoundPlayer device) => Install(runtime).Device = device;

    /// <summary>Mutes or unmutes, and keeps the choice in the profile.</summary>
    public static void ToggleMute(GameRuntime runtime)
    {
        var profile = PlayerProfile.Of(runtime);
        profile.SoundMuted = !profile.SoundMuted;
        ApplyProfile(runtime, Install(runtime));
        runtime.Log.Info(profile.SoundMuted ? "Sound: off" : "Sound: on");
    }

    /// <summary>Sets the volume to <paramref name="tenths"/> (held to 1..10), unmutes, and keeps both in the profile.</summary>
    public static void SetVolume(GameRuntime runtime, int tenths)
    {
        var profile = PlayerProfile.Of(runtime);
        profile.SoundVolume = tenths;
        profile.SoundMuted = false;
        ApplyProfile(runtime, Install(runtime));
    }

    private static void ApplyProfile(GameRuntime runtime, CountingSoundPlayer player)
    {
        var profile = PlayerProfile.Of(runtime);
        player.Volume = profile.SoundVolume / (float)PlayerProfile.MaxSoundVolume;
        player.Muted = profile.SoundMuted;
    }
}
