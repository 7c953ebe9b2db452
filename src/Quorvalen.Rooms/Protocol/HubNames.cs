namespace Quorvalen.Rooms.Protocol;

/// <summary>Where the hub lives; its method names come from <see cref="IRoomHubServer"/> and <see cref="IRoomHubClient"/>.</summary>
public static class HubNames
{
    /// <summary>The hub's path on the server.</summary>
    public const string Path = "/rooms";

    /// <summary>The server's health check path.</summary>
    public const string HealthPath = "/health";

    /// <summary>The default port of the room server.</summary>
    public const int DefaultPort = 47810;
}
