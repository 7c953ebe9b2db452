namespace Quorvalen.FaultProxy.Control;

/// <summary>The answer to a command: whether it was done, and the JSON object that says what happened.</summary>
public sealed record ControlReply(bool Ok, string Json);
