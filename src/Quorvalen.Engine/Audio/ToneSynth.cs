namespace Quorvalen.Engine;

/// <summary>
/// Builds a short sound from tones and noise bursts laid on a timeline, then turns it into 16-bit samples. Every
/// part has a quick attack and a decay, and ends with a short fade, so nothing clicks. Runs once per sound at start,
/// off the frame loop's hot path.
/// </summary>
public sealed class ToneSynth
{
    // The last milliseconds of every part fade to zero: a cut-off wave clicks.
    private const double EndFade = 0.006;

    private readonly double[] mix;
    private uint noiseState = 0x9E3779B9u;

    /// <summary>A silent timeline of <paramref name="seconds"/>.</summary>
    public ToneSynth(double seconds) => mix = new double[Math.Max(1, (int)Math.Ceiling(seconds * SoundClip.SampleRate))];

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, rising over <paramref name="attack"/> seconds and then
    /// falling by e every <paramref name="decay"/> seconds.</summary>
    public ToneSynth Tone(double start, double length, double fromHz, double toHz, Waveform voice, double gain, double attack = 0.004, double decay = 0.15)
    {
        var first = (int)(start * SoundClip.SampleRate);
        var count = (int)(length * SoundClip.SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = (double)i / SoundClip.SampleRate;
            var hz = fromHz + (toHz - fromHz) * (t / length);
            phase += hz / SoundClip.SampleRate;
            mix[first + i] += gain * Envelope(t, length, attack, decay) * Voice(voice, phase, t, decay);
        }

        return this;
    }

    /// <summary>Adds a burst of noise, smoothed by a one-pole low-pass whose strength <paramref name="smoothing"/> runs
    /// from 0 (bright hiss) towards 1 (a dull thud).</summary>
    public ToneSynth Noise(double start, double length, double gain, double smoothing, double attack = 0.002, double decay = 0.04)
    {
        var first = (int)(start * SoundClip.SampleRate);
        var count = (int)(length * SoundClip.SampleRate);
        var low = 0.0;
        var keep = Math.Clamp(smoothing, 0.0, 0.999);
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = (double)i / SoundClip.SampleRate;
            low = keep * low + (1 - keep) * NextNoise();
            // The low-pass takes loudness away as it smooths; this gives it back roughly.
            var level = low / Math.Sqrt((1 - keep) / (1 + keep));
            mix[first + i] += gain * Envelope(t, length, attack, decay) * level;
        }

        return this;
    }

    /// <summary>The timeline as 16-bit samples: scaled down if it would clip, so the loudest point is at most
    /// <paramref name="peak"/> of full scale.</summary>
    public SoundClip ToClip(string name, double peak = 0.85)
    {
        var loudest = 0.0;
        foreach (var v in mix)
            loudest = Math.Max(loudest, Math.Abs(v));
        var scale = loudest > peak ? peak / loudest : 1.0;
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * scale, -1.0, 1.0) * short.MaxValue);
        return new SoundClip(name, samples);
    }

    private static double Envelope(double t, double length, double attack, double decay)
    {
        var level = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
        var left = length - t;
        return left < EndFade ? level * Math.Max(0, left / EndFade) : level;
    }

    private static double Voice(Waveform voice, double phase, double t, double decay)
    {
        var x = Math.Tau * phase;
        return voice switch
        {
            Waveform.Triangle => (Math.Sin(x) - Math.Sin(3 * x) / 9 + Math.Sin(5 * x) / 25) * 0.9,
            Waveform.SoftSquare => (Math.Sin(x) + Math.Sin(3 * x) / 3 + Math.Sin(5 * x) / 5 + Math.Sin(7 * x) / 7) * 0.75,
            // The upper partials of a struck bar die away several times faster than its fundamental.
            Waveform.Bell => Math.Sin(x) + 0.45 * Math.Sin(2.76 * x) * Math.Exp(-t / (decay * 0.3)) + 0.22 * Math.Sin(5.4 * x) * Math.Exp(-t / (decay * 0.15)),
            _ => Math.Sin(x),
        };
    }

    // A fixed xorshift: the same noise every run, and no shared random source used up by sound set-up.
    private double NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (double)uint.MaxValue * 2 - 1;
    }
}
