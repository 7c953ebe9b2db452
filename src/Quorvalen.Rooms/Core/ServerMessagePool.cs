using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// Reused call and pong messages, so that relaying a call allocates nothing. A rented message counts its holders:
/// whoever rents it holds it, each sink it is given to and each buffer that keeps it holds it once more (<see
/// cref="Hold"/>), and each lets go with <see cref="Release"/> once it has read the message for the last time.
/// When the last holder lets go, the message is emptied and kept for reuse. A holder that never releases only
/// leaves the message to the garbage collector; releasing early is the one mistake, so a holder releases only
/// when nothing of its own can read the message again.
/// </summary>
internal sealed class ServerMessagePool(int capacity = 1024)
{
    private readonly BoundedPool<ServerMessage> free = new(capacity, () => new ServerMessage());

    /// <summary>Messages waiting to be rented now.</summary>
    public int FreeCount => free.Count;

    /// <summary>A call message from <paramref name="actor"/> with its own copy of <paramref name="call"/>, held
    /// once by the caller.</summary>
    public ServerMessage RentCall(int actor, WireCall call)
    {
        var message = Rent();
        var own = message.OwnCall ??= new WireCall();
        own.CopyFrom(call);
        message.Kind = ServerMessageKind.Call;
        message.Actor = actor;
        message.Call = own;
        return message;
    }

    /// <summary>A call message from <paramref name="actor"/> whose own call, empty, is there to be filled; held
    /// once by the caller.</summary>
    public ServerMessage RentCall(int actor)
    {
        var message = Rent();
        message.Kind = ServerMessageKind.Call;
        message.Actor = actor;
        message.Call = message.OwnCall ??= new WireCall();
        return message;
    }

    /// <summary>A pong carrying <paramref name="stamp"/>, held once by the caller.</summary>
    public ServerMessage RentPong(long stamp)
    {
        var message = Rent();
        message.Kind = ServerMessageKind.Pong;
        message.Stamp = stamp;
        return message;
    }

    /// <summary>One more holder of <paramref name="message"/> (no effect on a message of no pool).</summary>
    public static void Hold(ServerMessage message)
    {
        if (message.Pool != null)
            Interlocked.Increment(ref message.Holders);
    }

    /// <summary>One holder lets go of <paramref name="message"/>; the last one gives it back. Messages of no
    /// pool (made by a transport or the tests) are left alone.</summary>
    public static void Release(ServerMessage? message)
    {
        if (message?.Pool is not { } pool)
            return;
        var left = Interlocked.Decrement(ref message.Holders);
        if (left > 0)
            return;
        if (left < 0)
            throw new InvalidOperationException("A message was released more often than it was held.");
        message.OwnCall?.Clear();
        message.Kind = 0;
        message.Actor = 0;
        message.Code = null;
        message.Room = null;
        message.Call = null;
        message.Stamp = 0;
        pool.free.Return(message);
    }

    private ServerMessage Rent()
    {
        var message = free.Rent();
        message.Pool = this;
        message.Holders = 1;
        return message;
    }
}
