using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>Shapes of the calls a device sends.</summary>
internal static class Calls
{
    /// <summary>Whether <paramref name="call"/> has exactly these argument types (0 integer, 1 float, 2 text).</summary>
    public static bool Is(WireCall call, params ReadOnlySpan<byte> types)
    {
        if (call.Args.Length != types.Length)
            return false;
        for (var i = 0; i < types.Length; i++)
        {
            if (call.Args[i].Type != types[i])
                return false;
        }
        return true;
    }
}
