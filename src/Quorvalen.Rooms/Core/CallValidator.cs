using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Checks a call against the limits, on the server before it is passed on and on the client before it is run.</summary>
public static class CallValidator
{
    /// <summary>Returns null for a call within <paramref name="limits"/>, else what is wrong with it.</summary>
    public static string? Check(WireCall? call, RoomLimits limits)
    {
        if (call == null)
            return "missing call";
        if (string.IsNullOrEmpty(call.Name) || call.Name.Length > limits.MaxCallNameLength)
            return "call name empty or longer than " + limits.MaxCallNameLength;
        if (call.Targets > 3)
            return "unknown target group " + call.Targets;
        if (call.Args == null)
            return "missing argument list";
        if (call.Args.Length > limits.MaxArgs)
            return $"{call.Args.Length} arguments, at most {limits.MaxArgs}";
        for (var i = 0; i < call.Args.Length; i++)
        {
            var problem = CheckArg(call.Args[i], limits);
            if (problem != null)
                return $"argument {i}: {problem}";
        }
        return null;
    }

    private static string? CheckArg(WireArg? arg, RoomLimits limits) => arg switch
    {
        null => "missing",
        { Type: 0 } => null,
        { Type: 1 } when float.IsFinite(arg.F) => null,
        { Type: 1 } => "float is not finite",
        { Type: 2, S: null } => "text missing",
        { Type: 2 } when arg.S.Length > limits.MaxTextLength => $"text longer than {limits.MaxTextLength}",
        { Type: 2 } => null,
        _ => "unknown type " + arg.Type,
    };
}
