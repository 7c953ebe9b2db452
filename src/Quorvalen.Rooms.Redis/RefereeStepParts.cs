using Quorvalen.Rooms.Core.Referees;

namespace Quorvalen.Rooms.Redis;

/// <summary>Several referee steps taken as one commit (the events waiting, then the server's own): the last
/// state and deadline, every message and freed seat in order.</summary>
internal sealed class RefereeStepParts(byte[] state)
{
    public byte[] State { get; private set; } = state;

    public List<RefereeMessage> Messages { get; } = [];

    public List<int> Freed { get; } = [];

    public long? Deadline { get; private set; }

    public bool IsOver { get; private set; }

    private bool changed;

    /// <summary>Whether the commit would change nothing: no state, message, seat or end.</summary>
    public bool IsEmpty => !changed && Messages.Count == 0 && Freed.Count == 0 && !IsOver;

    public void Add(RefereeStep step)
    {
        changed |= !step.State.AsSpan().SequenceEqual(State);
        State = step.State;
        Messages.AddRange(step.Messages);
        foreach (var seat in step.Release)
            Free(seat);
        Deadline = step.Deadline;
        IsOver |= step.IsOver;
    }

    public void Free(int seat)
    {
        if (!Freed.Contains(seat))
            Freed.Add(seat);
    }
}
