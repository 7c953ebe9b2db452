namespace Quorvalen.Engine;

/// <summary>The voice of a synthesised tone.</summary>
public enum Waveform
{
    /// <summary>A pure tone: soft and round.</summary>
    Sine,

    /// <summary>Odd harmonics falling off fast: a little brighter than a sine, still mellow.</summary>
    Triangle,

    /// <summary>The first odd harmonics of a square wave: reedy, like a chip-tune lead.</summary>
    SoftSquare,

    /// <summary>A sine with two inharmonic partials that fade faster than it: a small bell or glass.</summary>
    Bell,
}
