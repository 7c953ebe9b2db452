namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>The faults of a gate at one moment: what is left of a stall and a refusal, and the added latency.</summary>
public readonly record struct GateState(TimeSpan StallLeft, TimeSpan RefuseLeft, TimeSpan Latency);
