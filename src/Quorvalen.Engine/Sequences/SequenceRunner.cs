using System.Collections;

namespace Quorvalen.Engine;

/// <summary>
/// Advances timed sequences once per frame. A sequence's first step runs inside <see cref="Start(IEnumerator, Component?)"/>;
/// after that, each wait ends at the first frame in which its time has passed.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameRuntime runtime;
    private readonly List<SequenceSlot> running = [];
    private readonly Stack<SequenceSlot> free = new();

    internal SequenceRunner(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Sequences that have not ended yet.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var s in running)
            {
                if (s.Active)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="routine"/>, owned by <paramref name="owner"/> (it stops when the owner's object is removed).</summary>
    public SequenceHandle Start(IEnumerator routine, Component? owner = null) => Start(routine, owner, null);

    /// <summary>Starts a run of <paramref name="sequence"/> on an iterator of its own, reused when one is free.</summary>
    public SequenceHandle Start(ReusedSequence sequence, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return Start(sequence.Take(), owner, sequence);
    }

    private SequenceHandle Start(IEnumerator routine, Component? owner, ReusedSequence? reused)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var slot = free.Count > 0 ? free.Pop() : new SequenceSlot();
        slot.Reused = reused;
        slot.Active = true;
        slot.Owner = owner;
        slot.Stack.Push(routine);
        slot.StartedFrame = runtime.Time.FrameCount;
        slot.Waiting = WaitKind.None;
        running.Add(slot);
        var handle = new SequenceHandle(slot);
        Advance(slot);
        return handle;
    }

    /// <summary>Runs every sequence whose wait has ended. Sequences started during this frame wait for the next.</summary>
    internal void Step()
    {
        var frame = runtime.Time.FrameCount;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var slot = running[i];
            if (!slot.Active || slot.StartedFrame == frame)
                continue;
            if (slot.Owner is { } owner && (owner.Removed || owner.GameObject.IsDestroyed))
            {
                slot.Finish();
                continue;
            }

            if (IsDue(slot))
                Advance(slot);
        }

        Compact();
    }

    /// <summary>Stops every sequence owned by <paramref name="owner"/>.</summary>
    internal void StopOwnedBy(Component owner)
    {
        foreach (var slot in running)
        {
            if (slot.Active && slot.Owner == owner)
                slot.Finish();
        }
    }

    internal void StopAll()
    {
        foreach (var slot in running)
        {
            if (slot.Active)
                slot.Finish();
        }

        Compact();
    }

    // Clocks sum frame times, so 30 frames of 1/60 s can fall a hair short of 0.5 s; without this slack
    // such a wait would end one frame late.
    private const double TimeSlack = 1e-5;

    private bool IsDue(SequenceSlot slot) => slot.Waiting switch
    {
        WaitKind.GameTime => runtime.Time.Time >= slot.ResumeAt - TimeSlack,
        WaitKind.RealTime => runtime.Time.RealTime >= slot.ResumeAt - TimeSlack,
        WaitKind.Sequence => !slot.AwaitedSequence.IsRunning,
        _ => true,
    };

    private void Advance(SequenceSlot slot)
    {
        slot.Waiting = WaitKind.None;
        while (slot.Active && slot.Stack.Count > 0)
        {
            var top = slot.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // One broken sequence must not take the frame loop down with it.
                runtime.Log.Error($"Timed sequence failed: {e}");
                slot.Finish();
                return;
            }

            if (!slot.Active)
                return; // stopped from inside its own step
            if (!moved)
            {
                slot.Stack.Pop();
                continue; // the enclosing routine resumes in the same frame
            }

            var current = top.Current;
            if (ReferenceEquals(current, Wait.EndOfPass))
            {
                slot.Stack.Pop();
                if (slot.Stack.Count == 0 && slot.Reused is { } reused)
                {
                    slot.Finish();
                    reused.Park(top);
                    return;
                }

                continue; // a nested routine's pass ends as its end would
            }

            switch (current)
            {
                case null:
                    return;
                case WaitSeconds w:
                    slot.Waiting = WaitKind.GameTime;
                    slot.ResumeAt = runtime.Time.Time + w.Duration;
                    return;
                case WaitRealSeconds w:
                    slot.Waiting = WaitKind.RealTime;
                    slot.ResumeAt = runtime.Time.RealTime + w.Duration;
                    return;
                case SequenceHandle h:
                    if (h.IsRunning)
                    {
                        slot.Waiting = WaitKind.Sequence;
                        slot.AwaitedSequence = h;
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    slot.Stack.Push(nested);
                    continue;
                default:
                    return; // Wait.NextFrame or anything else: one frame
            }
        }

        if (slot.Active)
            slot.Finish();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var slot = running[read];
            if (slot.Active)
                running[write++] = slot;
            else
                free.Push(slot);
        }

        running.RemoveRange(write, running.Count - write);
    }
}
