namespace Quorvalen.Desktop.Hosting;

/// <summary>The frames a host runs at one wake-up: <paramref name="Count"/> of them, the first due at
/// <paramref name="FirstAt"/>, each <paramref name="Interval"/> seconds after the one before.</summary>
internal readonly record struct DueFrames(int Count, double FirstAt, double Interval)
{
    /// <summary>When frame <paramref name="index"/> of these was due.</summary>
    public double At(int index) => FirstAt + index * Interval;
}
