using System.Collections;

namespace Quorvalen.Engine;

/// <summary>One running sequence: its iterator stack and what it waits for. Slots are reused between runs.</summary>
internal sealed class SequenceSlot
{
    public readonly Stack<IEnumerator> Stack = new(4);
    public int Generation;
    public bool Active;
    public Component? Owner;
    public ReusedSequence? Reused;
    public long StartedFrame;

    public WaitKind Waiting;
    public double ResumeAt;
    public SequenceHandle AwaitedSequence;

    public void Finish()
    {
        Active = false;
        Stack.Clear();
        Owner = null;
        Reused = null;
        Waiting = WaitKind.None;
        AwaitedSequence = default;
        Generation++;
    }
}
