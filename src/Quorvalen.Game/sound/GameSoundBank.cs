using Quorvalen.Engine;

namespace Quorvalen.Game.Sound;

/// <summary>
/// The game's sounds, each made here from tones and noise: soft wooden clicks for picks and buttons, glassy bells for
/// hits and whole pieces, a dull plop for a miss, chimes for turns and notices, a fanfare and a falling minor line for
/// the end. All are short, start at once and fade out, and no two share their pitch and shape.
/// </summary>
public static class GameSoundBank
{
    // Equal-tempered pitches used below.
    private const double C4 = 261.63, Eb4 = 311.13, G4 = 392.00, A4 = 440.00;
    private const double C5 = 523.25, E5 = 659.25, G5 = 783.99, C6 = 1046.50, E6 = 1318.51, G6 = 1567.98;

    private static readonly Lazy<SoundBank> Built = new(Build);

    /// <summary>The bank, made once per process (its samples are never written after).</summary>
    public static SoundBank Shared => Built.Value;

    /// <summary>The name reports give <paramref name="sound"/>: its enum name with a small first letter.</summary>
    public static string NameOf(GameSound sound) => Names[(int)sound];

    private static readonly string[] Names = Enum.GetNames<GameSound>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]).ToArray();

    private static SoundBank Build()
    {
        var clips = new SoundClip[Names.Length];
        foreach (var sound in Enum.GetValues<GameSound>())
            clips[(int)sound] = Make(sound).ToClip(NameOf(sound));
        return new SoundBank(clips);
    }

    private static ToneSynth Make(GameSound sound) => sound switch
    {
        GameSound.Pick => new ToneSynth(0.12)
            .Tone(0, 0.12, 690, 720, Waveform.Triangle, 0.55, decay: 0.035)
            .Noise(0, 0.02, 0.25, 0.55, decay: 0.006),
        GameSound.PickWithdrawn => new ToneSynth(0.14)
            .Tone(0, 0.14, 620, 430, Waveform.Triangle, 0.45, decay: 0.045)
            .Noise(0, 0.015, 0.15, 0.6, decay: 0.005),
        GameSound.Hit => new ToneSynth(0.45)
            .Noise(0, 0.05, 0.35, 0.9, decay: 0.015)
            .Tone(0, 0.45, E6, E6, Waveform.Bell, 0.45, decay: 0.13)
            .Tone(0.01, 0.44, A4 * 2, A4 * 2, Waveform.Bell, 0.35, decay: 0.15),
        GameSound.Miss => new ToneSynth(0.24)
            .Tone(0, 0.24, 230, 130, Waveform.Sine, 0.7, attack: 0.006, decay: 0.07)
            .Noise(0, 0.08, 0.3, 0.97, decay: 0.03),
        GameSound.PieceWhole => new ToneSynth(0.85)
            .Tone(0.00, 0.5, C5, C5, Waveform.Bell, 0.4, decay: 0.18)
            .Tone(0.07, 0.5, E5, E5, Waveform.Bell, 0.4, decay: 0.18)
            .Tone(0.14, 0.5, G5, G5, Waveform.Bell, 0.4, decay: 0.18)
            .Tone(0.21, 0.64, C6, C6, Waveform.Bell, 0.5, decay: 0.25),
        GameSound.YourTurn => new ToneSynth(0.6)
            .Tone(0, 0.3, G5, G5, Waveform.Sine, 0.45, attack: 0.008, decay: 0.12)
            .Tone(0.12, 0.48, C6, C6, Waveform.Sine, 0.5, attack: 0.008, decay: 0.18),
        GameSound.TurnTick => new ToneSynth(0.05)
            .Tone(0, 0.05, 1250, 1150, Waveform.Triangle, 0.5, attack: 0.001, decay: 0.012)
            .Noise(0, 0.01, 0.2, 0.3, attack: 0.0005, decay: 0.003),
        GameSound.Help => new ToneSynth(0.55)
            .Tone(0, 0.3, 600, 1250, Waveform.Sine, 0.35, attack: 0.02, decay: 0.2)
            .Tone(0.16, 0.39, G6, G6, Waveform.Bell, 0.35, decay: 0.12)
            .Tone(0.24, 0.31, E6 * 2, E6 * 2, Waveform.Bell, 0.2, decay: 0.08),
        GameSound.Victory => new ToneSynth(1.5)
            .Tone(0.00, 0.18, C5, C5, Waveform.SoftSquare, 0.3, decay: 0.1)
            .Tone(0.15, 0.18, E5, E5, Waveform.SoftSquare, 0.3, decay: 0.1)
            .Tone(0.30, 0.18, G5, G5, Waveform.SoftSquare, 0.3, decay: 0.1)
            .Tone(0.45, 1.05, C6, C6, Waveform.SoftSquare, 0.3, attack: 0.01, decay: 0.45)
            .Tone(0.45, 1.05, G5, G5, Waveform.Triangle, 0.22, attack: 0.01, decay: 0.45)
            .Tone(0.45, 1.05, E5, E5, Waveform.Triangle, 0.22, attack: 0.01, decay: 0.45)
            .Tone(0.45, 1.05, C6 * 2, C6 * 2, Waveform.Bell, 0.18, decay: 0.3),
        GameSound.Defeat => new ToneSynth(1.3)
            .Tone(0.00, 0.35, G4, G4, Waveform.Triangle, 0.45, attack: 0.01, decay: 0.2)
            .Tone(0.30, 0.35, Eb4, Eb4, Waveform.Triangle, 0.45, attack: 0.01, decay: 0.2)
            .Tone(0.60, 0.70, C4, C4 * 0.97, Waveform.Triangle, 0.5, attack: 0.01, decay: 0.35),
        GameSound.ButtonPress => new ToneSynth(0.06)
            .Tone(0, 0.06, 900, 820, Waveform.Sine, 0.4, attack: 0.001, decay: 0.018)
            .Noise(0, 0.008, 0.12, 0.4, attack: 0.0005, decay: 0.002),
        _ => new ToneSynth(0.7)
            .Tone(0, 0.35, E5, E5, Waveform.Bell, 0.45, decay: 0.16)
            .Tone(0.18, 0.52, C5, C5, Waveform.Bell, 0.45, decay: 0.2),
    };
}
