using System.Collections;

namespace Quorvalen.Engine.Tests.Support;

/// <summary>Starts the routine it is given in its start call, as game components do.</summary>
public sealed class SequenceHost : Component
{
    public Func<IEnumerator>? Routine { get; set; }

    public SequenceHandle Handle { get; private set; }

    protected internal override void Start()
    {
        if (Routine is not null)
            Handle = StartSequence(Routine());
    }
}
