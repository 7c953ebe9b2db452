namespace Quorvalen.Engine;

/// <summary>One sound as mono 16-bit samples at <see cref="SampleRate"/>, with the name reports give it.</summary>
public sealed class SoundClip(string name, short[] samples)
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Samples.Length / SampleRate;
}
