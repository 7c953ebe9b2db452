namespace Quorvalen.Engine;

/// <summary>A wait of game time. Instances hold no state of their own, so one can be cached and yielded again.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}
