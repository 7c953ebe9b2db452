namespace Quorvalen.FaultProxy.Control;

/// <summary>One command of the control channel: its name and its key=value arguments.</summary>
public sealed record ControlCommand(string Name, IReadOnlyDictionary<string, string> Args);
