namespace Quorvalen.Engine;

/// <summary>
/// The engine's clocks. Hosts own the passage of time: each frame they hand the real seconds that passed,
/// and the clock derives game time from it through the time scale.
/// </summary>
public sealed class GameClock
{
    private double sceneLoadedAt;
    private float timeScale = 1f;

    /// <summary>Seconds of game time in this frame (real time multiplied by the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds in this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(Time - sceneLoadedAt);

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 freezes it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames per second the game asks its host for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Game seconds between two physics steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Local wall-clock time, supplied by the host (tests fix it).</summary>
    public Func<DateTime> LocalNow { get; set; } = () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The minute of the local clock, 0 to 59.</summary>
    public int LocalMinute => LocalNow().Minute;

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
            realSeconds = 0;
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * timeScale);
        RealTime += realSeconds;
        Time += realSeconds * timeScale;
        FrameCount++;
    }

    internal void MarkSceneLoaded() => sceneLoadedAt = Time;
}
