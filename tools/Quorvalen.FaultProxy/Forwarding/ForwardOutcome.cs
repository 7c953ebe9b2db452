namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>How one direction of a connection stopped.</summary>
public enum ForwardOutcome
{
    /// <summary>The source ended its stream and everything read from it was written on.</summary>
    SourceEnded,

    /// <summary>Reading the source failed (a reset, say); what was read before was written on.</summary>
    SourceFailed,

    /// <summary>Writing to the destination failed.</summary>
    DestinationFailed,

    /// <summary>Stopped from outside.</summary>
    Cancelled,
}
