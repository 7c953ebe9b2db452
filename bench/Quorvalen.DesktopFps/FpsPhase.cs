namespace Quorvalen.DesktopFps;

/// <summary>
/// Frames counted over one timed stretch of a loop, with where the time went; <see cref="CpuSeconds"/> is the CPU
/// time of the whole process over the stretch, the GL rasterizer's threads included.
/// </summary>
internal sealed record FpsPhase(string Name, long Frames, double Seconds, double UpdateSeconds, double PaintSeconds, double PresentSeconds, double CpuSeconds = 0)
{
    public double FramesPerSecond => Frames / Seconds;

    public double CpuPerFrame => CpuSeconds / Frames;

    public override string ToString() =>
        $"{Name,-8} {FramesPerSecond,9:F1} fps   per frame: engine {Micro(UpdateSeconds)} us, paint {Micro(PaintSeconds)} us, present {Micro(PresentSeconds)} us, CPU {Micro(CpuSeconds)} us";

    private string Micro(double seconds) => (seconds / Frames * 1e6).ToString("F0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(6);
}
