/*
 * Fixes the strings that ServerMessage.Code carries as reasons and errors; each value equals its
 * constant's name, and because const values are compiled into the assemblies that use them, a
 * changed value reaches client and server only when both are rebuilt.
 */
namespace Quorvalen.Rooms.Protocol;

/// <summary>The reason and error codes the server sends.</summary>
public static class ErrorCodes
{
    public const string NoMatchFound = "NoMatchFound";
    public const string RoomNameTaken = "RoomNameTaken";
    public const string AlreadyInRoom = "AlreadyInRoom";
    public const string NotInRoom = "NotInRoom";
    public const string InvalidCall = "InvalidCall";
    public const string InvalidControl = "InvalidControl";
    public const string BufferFull = "BufferFull";
    public const string InvalidVersion = "InvalidVersion";
    public const string NotGreeted = "NotGreeted";
    public const string AlreadyGreeted = "AlreadyGreeted";
    public const string RateLimitExceeded = "RateLimitExceeded";
    public const string BatchTooLarge = "BatchTooLarge";
    public const string HandshakeTimeout = "HandshakeTimeout";
    public const string IdleTimeout = "IdleTimeout";
    /// <summary>
    /// SignalRSink logs this code but sends no Closing message with it: the delivery that lifts the
    /// waiting count above maxQueued (the fourth when the limit is 3) is dropped and the connection
    /// aborted.
    /// </summary>
    public const string OutboundOverflow = "OutboundOverflow";
    public const string ServerShutdown = "ServerShutdown";
    public const string MalformedMessage = "MalformedMessage";
    public const string ServerFull = "ServerFull";
    public const string TooManyConnections = "TooManyConnections";
    public const string RoomStoreUnavailable = "RoomStoreUnavailable";
    public const string MessageSequenceBroken = "MessageSequenceBroken";
    public const string MatchGone = "MatchGone";
    public const string MatchOver = "MatchOver";
    public const string ResumedElsewhere = "ResumedElsewhere";
}
