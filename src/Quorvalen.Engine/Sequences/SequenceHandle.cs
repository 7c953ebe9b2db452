namespace Quorvalen.Engine;

/// <summary>Refers to one run of a timed sequence; it goes stale when that run ends.</summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly SequenceSlot? slot;
    private readonly int generation;

    internal SequenceHandle(SequenceSlot slot)
    {
        this.slot = slot;
        generation = slot.Generation;
    }

    /// <summary>True while the referred run has neither finished nor been stopped.</summary>
    public bool IsRunning => slot is not null && slot.Generation == generation && slot.Active;

    /// <summary>True for a handle that never referred to a run.</summary>
    public bool IsEmpty => slot is null;

    /// <summary>Stops the run; nothing happens if it has already ended.</summary>
    public void Stop()
    {
        if (IsRunning)
            slot!.Finish();
    }

    public bool Equals(SequenceHandle other) => slot == other.slot && generation == other.generation;

    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(slot, generation);

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
