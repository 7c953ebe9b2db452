namespace Quorvalen.Rooms.Protocol;

/// <summary>Names shared by the hub and its clients.</summary>
public static class HubNames
{
    /// <summary>The hub's path on the server.</summary>
    public const string Path = "/rooms";

    /// <summary>The server-to-client method that carries a <see cref="ServerBatch"/>.</summary>
    public const string Receive = "Receive";

    /// <summary>The client-to-server greeting.</summary>
    public const string Hello = "Hello";

    /// <summary>The client-to-server method that carries a <see cref="ClientBatch"/>.</summary>
    public const string Submit = "Submit";

    /// <summary>The default port of the room server.</summary>
    public const int DefaultPort = 47810;
}
