using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>The greeting a client sends first.</summary>
[MessagePackObject]
public sealed class HelloRequest
{
    /// <summary>The game version string; only equal strings meet.</summary>
    [Key(0)]
    public string Version { get; set; } = "";
}
