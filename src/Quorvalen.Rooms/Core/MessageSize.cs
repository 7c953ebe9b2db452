using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// What a message holds in memory, roughly and never less than its payload: texts count two bytes per
/// UTF-16 unit plus a fixed cost per object. The byte caps on buffers and queues are kept with it.
/// </summary>
public static class MessageSize
{
    private const int ObjectCost = 24;

    /// <summary>The estimated size of <paramref name="call"/>.</summary>
    public static int Of(WireCall? call)
    {
        if (call == null)
            return 0;
        var size = ObjectCost + Text(call.Name);
        if (call.Args != null)
        {
            foreach (var arg in call.Args)
                size += ObjectCost + Text(arg?.S);
        }
        return size;
    }

    /// <summary>The estimated size of <paramref name="message"/>.</summary>
    public static int Of(ServerMessage message)
    {
        var size = ObjectCost + Text(message.Code) + Of(message.Call);
        if (message.Room is { } room)
        {
            size += ObjectCost + Text(room.Name) + 4 * (room.Players?.Length ?? 0);
            foreach (var (key, value) in room.Properties ?? [])
                size += Text(key) + Text(value);
        }
        return size;
    }

    private static int Text(string? text) => text == null ? 0 : ObjectCost + 2 * text.Length;
}
