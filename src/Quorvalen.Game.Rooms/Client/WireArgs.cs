using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>Converts call arguments between the game's form and the wire's, into storage the caller reuses.</summary>
internal static class WireArgs
{
    public static void ToWire(RemoteCallArg arg, WireArg into)
    {
        into.Type = (byte)arg.Kind;
        into.I = arg.Kind == RemoteCallArgKind.Int ? arg.AsInt : 0;
        into.F = arg.Kind == RemoteCallArgKind.Float ? arg.AsFloat : 0f;
        into.S = arg.Kind == RemoteCallArgKind.Text ? arg.AsText : null;
    }

    /// <summary>Converts arguments that passed the call checks.</summary>
    public static void FromWire(WireArg[] args, Span<RemoteCallArg> into)
    {
        for (var i = 0; i < args.Length; i++)
        {
            into[i] = args[i].Type switch
            {
                0 => RemoteCallArg.Int(args[i].I),
                1 => RemoteCallArg.Float(args[i].F),
                _ => RemoteCallArg.Text(args[i].S!),
            };
        }
    }
}
