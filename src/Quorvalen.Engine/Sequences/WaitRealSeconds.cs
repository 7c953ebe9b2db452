namespace Quorvalen.Engine;

/// <summary>A wait of real (unscaled) time; it runs out even while the game's time scale is 0.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}
