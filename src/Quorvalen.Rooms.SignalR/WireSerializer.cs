using MessagePack;

namespace Quorvalen.Rooms.SignalR;

/// <summary>The MessagePack settings both ends use: keyed arrays, enums as numbers, untrusted-data guards.</summary>
public static class WireSerializer
{
    /// <summary>The options for SignalR's MessagePack protocol.</summary>
    public static MessagePackSerializerOptions Options { get; } =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);
}
