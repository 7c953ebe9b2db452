namespace Quorvalen.Server.CommandLine;

/// <summary>What the server's command line asked for.</summary>
public sealed record ServerArguments
{
    /// <summary>The addresses to listen on, or null for the default.</summary>
    public string? Urls { get; init; }

    /// <summary>Most connections at once.</summary>
    public int MaxConnections { get; init; } = Rooms.SignalR.RoomServerOptions.DefaultMaxConnections;

    /// <summary>Most connections from one remote address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = Rooms.SignalR.RoomServerOptions.DefaultMaxConnectionsPerAddress;

    /// <summary>The shared Redis (StackExchange.Redis connection string), or null to keep rooms in this process.
    /// It may hold a password: never written anywhere.</summary>
    public string? Redis { get; init; }

    /// <summary>Only print the help text.</summary>
    public bool ShowHelp { get; init; }
}
