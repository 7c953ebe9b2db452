namespace Quorvalen.DesktopFps;

/// <summary>Frames counted over one timed stretch of a loop, with where the time went.</summary>
internal sealed record FpsPhase(string Name, long Frames, double Seconds, double UpdateSeconds, double PaintSeconds, double PresentSeconds)
{
    public double FramesPerSecond => Frames / Seconds;

    public override string ToString() =>
        $"{Name,-6} {FramesPerSecond,9:F1} fps   per frame: engine {Micro(UpdateSeconds)} us, paint {Micro(PaintSeconds)} us, present {Micro(PresentSeconds)} us";

    private string Micro(double seconds) => (seconds / Frames * 1e6).ToString("F0", System.Globalization.CultureInfo.InvariantCulture).PadLeft(6);
}
