namespace Quorvalen.DesktopFps;

/// <summary>Frames and seconds summed over the stretches of one loop.</summary>
internal sealed class FrameTotal
{
    private long frames;
    private double seconds;
    private double cpu;

    /// <summary>Frames per second over all stretches added so far.</summary>
    public double FramesPerSecond => frames / seconds;

    /// <summary>Process CPU seconds per frame over all stretches added so far.</summary>
    public double CpuPerFrame => cpu / frames;

    /// <summary>Adds one stretch.</summary>
    public void Add(FpsPhase phase)
    {
        frames += phase.Frames;
        seconds += phase.Seconds;
        cpu += phase.CpuSeconds;
    }
}
