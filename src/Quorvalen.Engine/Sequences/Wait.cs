namespace Quorvalen.Engine;

/// <summary>
/// What a timed sequence can yield. <c>yield return null</c> (or <see cref="NextFrame"/>) waits one frame;
/// yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a
/// <see cref="SequenceHandle"/> waits until that sequence ends.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    /// <summary>Ends the run here, as the routine's end would; a <see cref="ReusedSequence"/> keeps the iterator for its next start.</summary>
    public static readonly Wait EndOfPass = new WaitFrame();

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    private sealed class WaitFrame : Wait;
}
