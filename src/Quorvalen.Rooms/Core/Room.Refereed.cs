using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// The refereed half of a room: seats that outlive their connections, the referee's state, and its deadline. Every
/// method here runs under the lobby's lock as well as <see cref="Gate"/>, since any step may free seats.
/// </summary>
internal sealed partial class Room
{
    private readonly IRoomReferee? referee;
    private readonly RefereeDesk? desk;
    private readonly Seat[] seats = [];
    private byte[] refereeState = [];
    private ITimer? deadlineTimer;
    private bool over;

    /// <summary>Whether a referee runs this room.</summary>
    public bool IsRefereed => referee != null;

    private int TakenSeats
    {
        get
        {
            var taken = 0;
            foreach (var seat in seats)
                taken += seat.Taken ? 1 : 0;
            return taken;
        }
    }

    /// <summary>Takes the player back into the seat held under <paramref name="tokenHash"/>; a connection still in
    /// it is closed. False when that seat is no longer held.</summary>
    public bool Resume(PlayerSession player, int seatIndex, string tokenHash)
    {
        lock (Gate)
        {
            if (seatIndex < 0 || seatIndex >= seats.Length || seats[seatIndex] is not { Taken: true } seat || seat.TokenHash != tokenHash)
                return false;
            if (seat.Session is { } stale)
            {
                // Its connection may only look alive (a half-open socket); the player is here now.
                members.Remove(stale);
                Detach(stale);
                stale.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Closing, Code = ErrorCodes.ResumedElsewhere });
                stale.Sink.Terminate();
            }
            var token = GiveToken(seat, seatIndex);
            seat.Session = player;
            Attach(player, seat.Actor);
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = Snapshot(seat.Actor, token) });
            Step(new RefereeEvent(RefereeEventKind.Back, seatIndex, desk!.Now()));
            return true;
        }
    }

    /// <summary>The deadline of the last step came (or a timer fired late): the referee decides what is due.</summary>
    public void Tick()
    {
        lock (Gate)
        {
            if (!IsEmpty)
                Step(new RefereeEvent(RefereeEventKind.Tick, 0, desk!.Now()));
        }
    }

    /// <summary>Stops the deadline timer of a room that is gone.</summary>
    public void Retire()
    {
        lock (Gate)
        {
            deadlineTimer?.Dispose();
            deadlineTimer = null;
        }
    }

    private bool TakeSeat(PlayerSession player)
    {
        lock (Gate)
        {
            var index = Array.FindIndex(seats, s => !s.Taken);
            if (over || index < 0)
                return false;
            var seat = seats[index];
            var actor = nextActor++;
            if (IsEmpty)
                MasterActor = actor;
            seat.Taken = true;
            seat.Actor = actor;
            var token = GiveToken(seat, index);
            var entered = new ServerMessage { Kind = ServerMessageKind.PlayerEntered, Actor = actor };
            foreach (var member in members)
                member.Sink.Deliver(entered);
            seat.Session = player;
            Attach(player, actor);
            // Full, a refereed room stays closed: a seat whose player is away is still taken.
            if (TakenSeats == MaxPlayers)
                IsOpen = false;
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.JoinedRoom, Room = Snapshot(actor, token) });
            Step(new RefereeEvent(RefereeEventKind.Seated, index, desk!.Now()));
            return true;
        }
    }

    private void Vacate(PlayerSession player, bool onPurpose)
    {
        lock (Gate)
        {
            var index = SeatOf(player);
            if (index < 0)
                return;
            if (onPurpose || over)
            {
                if (!over)
                    Step(new RefereeEvent(RefereeEventKind.Left, index, desk!.Now()));
                Free(index, tellLeaver: onPurpose);
                return;
            }
            members.Remove(player);
            Detach(player);
            seats[index].Session = null;
            Step(new RefereeEvent(RefereeEventKind.Away, index, desk!.Now()));
        }
    }

    private string? Referee(PlayerSession sender, WireCall call)
    {
        lock (Gate)
        {
            var index = SeatOf(sender);
            return index < 0 ? ErrorCodes.NotInRoom : Step(new RefereeEvent(RefereeEventKind.Call, index, desk!.Now(), call));
        }
    }

    private int SeatOf(PlayerSession player) => Array.FindIndex(seats, s => ReferenceEquals(s.Session, player));

    private int[] SeatedActors() => seats.Where(s => s.Taken).Select(s => s.Actor).Order().ToArray();

    private void Attach(PlayerSession player, int actor)
    {
        members.Add(player);
        player.RoomName = Name;
        player.Actor = actor;
        player.StoreHandle = this;
    }

    private string GiveToken(Seat seat, int index)
    {
        if (seat.TokenHash != null)
            desk!.Seats.TryRemove(seat.TokenHash, out _);
        var token = ResumeTokens.New();
        seat.TokenHash = ResumeTokens.Hash(token);
        desk!.Seats[seat.TokenHash] = (this, index);
        return token;
    }

    /// <summary>Runs one event through the referee and carries out its answer; the refusal, if any.</summary>
    private string? Step(in RefereeEvent e)
    {
        RefereeStep step;
        try
        {
            step = referee!.Handle(refereeState, e);
        }
        catch (Exception problem) when (problem is not OutOfMemoryException)
        {
            // A fault of the referee must not take the server or the room with it: the event is dropped.
            desk!.Logger.LogError(problem, "Room {Room}: the referee failed on {Kind} of seat {Seat}", Name, e.Kind, e.Seat);
            return ErrorCodes.InvalidCall;
        }
        Apply(step);
        return step.Refusal;
    }

    private void Apply(RefereeStep step)
    {
        refereeState = step.State;
        var verdicts = step.IsOver && !over ? new List<WireCall>[seats.Length] : null;
        foreach (var (seatIndex, call) in step.Messages)
        {
            if (seatIndex < 0 || seatIndex >= seats.Length)
                continue;
            if (seats[seatIndex].Session is { ShuttingDown: false } player)
            {
                // A pooled copy, as a relayed call goes: the sink gives back its hold once it has sent it.
                var message = messages.RentCall(ServiceActor.Number, call);
                player.Sink.Deliver(message);
            }
            if (verdicts != null)
                (verdicts[seatIndex] ??= []).Add(call);
        }
        foreach (var seatIndex in step.Release)
        {
            if (seatIndex >= 0 && seatIndex < seats.Length)
                Free(seatIndex, tellLeaver: true);
        }
        if (verdicts != null)
            Close(verdicts);
        Schedule(step.Deadline);
    }

    /// <summary>The match is over: seats' tokens now answer with their verdicts, and seats nobody is in are freed.</summary>
    private void Close(List<WireCall>?[] verdicts)
    {
        over = true;
        IsOpen = false;
        for (var i = 0; i < seats.Length; i++)
        {
            var seat = seats[i];
            if (!seat.Taken || seat.TokenHash == null)
                continue;
            desk!.Seats.TryRemove(seat.TokenHash, out _);
            desk.Verdicts.Keep(seat.TokenHash, verdicts[i]?.ToArray() ?? []);
            seat.TokenHash = null;
            if (seat.Session == null)
                Free(i, tellLeaver: false);
        }
    }

    private void Free(int index, bool tellLeaver)
    {
        var seat = seats[index];
        if (!seat.Taken)
            return;
        if (seat.TokenHash != null)
            desk!.Seats.TryRemove(seat.TokenHash, out _);
        if (seat.Session is { } player)
        {
            members.Remove(player);
            Detach(player);
            if (tellLeaver)
                player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.LeftRoom });
        }
        var actor = seat.Actor;
        seats[index] = new Seat();
        TellLeft(actor);
    }

    private void Schedule(long? deadline)
    {
        if (deadline is not { } at)
        {
            deadlineTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        // Never zero: a timer due at once may fire inside this call, on a clock that runs its timers inline.
        var due = TimeSpan.FromMilliseconds(Math.Max(1, at - desk!.Now()));
        if (deadlineTimer == null)
            deadlineTimer = desk.Time.CreateTimer(_ => desk.Tick(this), null, due, Timeout.InfiniteTimeSpan);
        else
            deadlineTimer.Change(due, Timeout.InfiniteTimeSpan);
    }

    private sealed class Seat
    {
        public bool Taken;
        public int Actor;
        public PlayerSession? Session;
        public string? TokenHash;
    }
}
