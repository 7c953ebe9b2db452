using System.Globalization;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Server.CommandLine;

namespace Quorvalen.Server;

/// <summary>The socket and connection caps a server runs with: those asked for, lowered where the open-file limit
/// would not hold them (every socket is a file; a process out of files fails in ways no cap can catch).</summary>
public sealed record ServerCaps(int Sockets, int Connections, int AskedSockets, int AskedConnections)
{
    /// <summary>The caps for <paramref name="arguments"/> under a soft open-file limit of <paramref name="files"/>
    /// (null: unknown, taken as asked).</summary>
    public static ServerCaps Within(ServerArguments arguments, ulong? files)
    {
        var asked = new RoomServerOptions { MaxConnections = arguments.MaxConnections, MaxSockets = arguments.MaxSockets };
        var askedSockets = asked.EffectiveMaxSockets;
        var sockets = files is { } limit ? Math.Min(askedSockets, OpenFileLimit.SocketsWithin(limit)) : askedSockets;
        var connections = Math.Min(arguments.MaxConnections, ConnectionsWithin(sockets));
        return new ServerCaps(sockets, connections, askedSockets, arguments.MaxConnections);
    }

    /// <summary>The most connections whose headroom still fits in <paramref name="sockets"/>.</summary>
    public static int ConnectionsWithin(int sockets)
    {
        var connections = sockets - RoomServerOptions.Headroom(sockets);
        while (connections + 1 + RoomServerOptions.Headroom(connections + 1) <= sockets)
            connections++;
        return Math.Max(1, connections);
    }

    /// <summary>One log line: the open-file limit and the caps it allows.</summary>
    public string Describe((ulong Before, ulong Now, ulong Hard)? files)
    {
        var culture = CultureInfo.InvariantCulture;
        var limit = files is { } f
            ? string.Create(culture, $"open files {f.Now} (hard limit {f.Hard}{(f.Before != f.Now ? $", raised from {f.Before}" : "")})")
            : "open files: limit unknown";
        var lowered = Sockets < AskedSockets || Connections < AskedConnections
            ? string.Create(culture, $", lowered from {AskedSockets} and {AskedConnections} to fit")
            : "";
        return string.Create(culture, $"Limits: {limit}; at most {Sockets} sockets and {Connections} connections{lowered}");
    }
}
