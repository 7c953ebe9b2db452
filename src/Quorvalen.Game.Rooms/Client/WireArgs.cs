using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Client;

/// <summary>Converts call arguments between the game's form and the wire's.</summary>
internal static class WireArgs
{
    public static WireArg ToWire(RemoteCallArg arg) => arg.Kind switch
    {
        RemoteCallArgKind.Int => new WireArg { Type = 0, I = arg.AsInt },
        RemoteCallArgKind.Float => new WireArg { Type = 1, F = arg.AsFloat },
        _ => new WireArg { Type = 2, S = arg.AsText },
    };

    /// <summary>Converts arguments that passed the call checks.</summary>
    public static RemoteCallArgs FromWire(WireArg[] args)
    {
        var items = new RemoteCallArg[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            items[i] = args[i].Type switch
            {
                0 => RemoteCallArg.Int(args[i].I),
                1 => RemoteCallArg.Float(args[i].F),
                _ => RemoteCallArg.Text(args[i].S!),
            };
        }
        return new RemoteCallArgs(items);
    }
}
