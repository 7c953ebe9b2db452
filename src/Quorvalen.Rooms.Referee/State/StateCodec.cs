/*
 * Converts a match's state to MessagePack bytes and back with one shared set of options; the Key
 * numbers on MatchState and SeatState fix the layout, so renumbering them breaks reading stored
 * matches.
 */
using MessagePack;

namespace Quorvalen.Rooms.Referee.State;

/// <summary>The match state as the room store keeps it.</summary>
internal static class StateCodec
{
    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Write(MatchState state) => MessagePackSerializer.Serialize(state, Options);

    public static MatchState Read(ReadOnlyMemory<byte> bytes) => MessagePackSerializer.Deserialize<MatchState>(bytes, Options);
}
