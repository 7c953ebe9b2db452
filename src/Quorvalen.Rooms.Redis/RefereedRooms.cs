using System.Collections.Concurrent;
using System.Globalization;
using MessagePack;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Core.Referees;
using Quorvalen.Rooms.Protocol;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// The refereed rooms of a Redis store, as one server takes its share of them: every step (a player's call, a
/// seat taken or taken back, a deadline, an event only a script saw) reads the room's state from Redis, runs the
/// referee here, and commits the result in one script that applies it only to the version it was computed from
/// and publishes what the players must hear. So any server can take any step, and whichever comes second
/// retries on the newer state. Deadlines, on the service's clock, sit in one sorted set that every server polls
/// (as often as the store's own clock says), each room lent to the server that takes it for a while, so that a
/// server that dies lets it fall due again.
/// </summary>
internal sealed class RefereedRooms(
    TimeProvider pollClock,
    string process,
    ConcurrentDictionary<string, PlayerSession> players,
    ILogger logger,
    RedisStoreOptions options,
    Func<string, RedisValue[], Task<RedisResult>> run,
    Action<PlayerSession, char, byte[][]> tell,
    Action<Exception> failed) : IDisposable
{
    private const int MostDuePerPoll = 64;
    private const int MostAttempts = 16;
    private static readonly MessagePackSerializerOptions Serializer = MessagePackSerializerOptions.Standard;
    private readonly object gate = new();
    private readonly Dictionary<string, RoomStrand> strands = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> tokens = new(StringComparer.Ordinal);
    private readonly HashSet<(string Lobby, string Name)> lostRooms = [];
    private IRefereeFactory? factory;
    private TimeProvider time = TimeProvider.System;
    private ITimer? poller;
    private long? outageSince;
    private int polling;

    /// <summary>Takes the service's referees and clock, and starts polling for deadlines.</summary>
    public void Attach(IRefereeFactory? referees, TimeProvider clock)
    {
        factory = referees;
        time = clock;
        if (referees != null)
            poller = pollClock.CreateTimer(_ => Kick(), null, options.DeadlinePoll, options.DeadlinePoll);
    }

    public IRoomReferee? For(string version) => factory?.For(version);

    public long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A token for <paramref name="player"/>'s next seat, kept here until its joined-room message comes;
    /// only its hash goes to Redis.</summary>
    public string NewTokenHash(PlayerSession player)
    {
        var token = ResumeTokens.New();
        tokens[player.Id] = token;
        return ResumeTokens.Hash(token);
    }

    /// <summary>The token to give in the joined-room message of <paramref name="connection"/>.</summary>
    public string? TakeToken(string connection) => tokens.TryRemove(connection, out var token) ? token : null;

    /// <summary>The player took its seat: the referee greets it (it hears nothing of the room before).</summary>
    public void Seated(PlayerSession player, RoomRoutes view) =>
        Queue(Lobby(player), view.Room, strand => Step(strand, new RefereeEvent(RefereeEventKind.Seated, view.Seat, 0), greet: view.Seat));

    /// <summary>One message's calls, judged one by one in order; the first refusal reaches the sender as one error after them.</summary>
    public void Calls(PlayerSession player, RoomRoutes view, IReadOnlyList<WireCall?> calls, IReadOnlyList<string?> refusals)
    {
        // The caller reuses its call objects once this returns.
        var copies = new WireCall?[calls.Count];
        var refused = new string?[calls.Count];
        for (var i = 0; i < calls.Count; i++)
        {
            refused[i] = refusals[i];
            if (refusals[i] == null && calls[i] is { } call)
            {
                copies[i] = new WireCall();
                copies[i]!.CopyFrom(call);
            }
        }
        Queue(Lobby(player), view.Room, async strand =>
        {
            string? first = null;
            for (var i = 0; i < copies.Length; i++)
            {
                if (copies[i] is not { } call)
                {
                    first ??= refused[i] ?? ErrorCodes.InvalidCall;
                    continue;
                }
                var (code, refusal) = await Step(strand, new RefereeEvent(RefereeEventKind.Call, view.Seat, 0, call), sender: (player, view)).ConfigureAwait(false);
                if (code != Committed)
                {
                    first ??= ErrorCodes.NotInRoom;
                    break;
                }
                first ??= refusal;
            }
            if (first != null)
                tell(player, 'R', [Text(first)]);
        });
    }

    /// <summary>An answer to a player in a refereed room goes behind what its earlier messages cause.</summary>
    public void Answer(PlayerSession player, RoomRoutes view, ServerMessage message)
    {
        var bytes = MessagePackSerializer.Serialize(message, Serializer);
        Queue(Lobby(player), view.Room, _ =>
        {
            tell(player, 'S', [bytes]);
            return Task.CompletedTask;
        });
    }

    /// <summary>The player leaves on purpose: the referee hears it, then the player is out.</summary>
    public void Left(PlayerSession player, RoomRoutes view) =>
        Queue(Lobby(player), view.Room, strand => Step(strand, new RefereeEvent(RefereeEventKind.Left, view.Seat, 0), sender: (player, view), free: view.Seat));

    /// <summary>Takes <paramref name="player"/> back into the seat its token holds, wherever that room's match was
    /// played. While Redis is out of reach the player is told to try again, and once that has lasted longer than
    /// the referee allows, that its match is gone.</summary>
    public void Resume(PlayerSession player, string token, bool available)
    {
        if (!available)
        {
            var limit = For(player.Version)?.StoreOutageLimit ?? TimeSpan.Zero;
            long? since;
            lock (lostRooms)
                since = outageSince;
            var gone = since is { } at && Now() - at > (long)limit.TotalMilliseconds;
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = gone ? ErrorCodes.MatchGone : ErrorCodes.RoomStoreUnavailable });
            return;
        }
        players.TryAdd(player.Id, player);
        _ = ResumeAsync(player, ResumeTokens.Hash(token));
    }

    /// <summary>Looks for rooms whose deadline has come, now.</summary>
    public void Kick()
    {
        if (factory != null)
            _ = PollAsync();
    }

    /// <summary>Redis is out of reach: the players of this server in refereed rooms are being closed; their rooms are noted.</summary>
    public void StoreLost(IEnumerable<PlayerSession> inRooms)
    {
        lock (lostRooms)
        {
            outageSince ??= Now();
            foreach (var player in inRooms)
            {
                if (player.StoreHandle is RoomRoutes { IsRefereed: true } view)
                    lostRooms.Add((Lobby(player), view.Room));
            }
        }
    }

    /// <summary>Redis is back: a match whose room was out of reach for longer than its referee allows is lost.</summary>
    public void StoreBack()
    {
        List<(string Lobby, string Name)> lost;
        long since;
        lock (lostRooms)
        {
            if (outageSince is not { } at)
                return;
            since = at;
            outageSince = null;
            lost = [.. lostRooms];
            lostRooms.Clear();
        }
        var now = Now();
        foreach (var (lobby, name) in lost)
        {
            if (For(RedisKeys.VersionOf(lobby)) is { } referee && now - since > (long)referee.StoreOutageLimit.TotalMilliseconds)
                _ = Post(lobby, name, RefereeEventKind.Lost, -1, now);
        }
        Kick();
    }

    public void Dispose() => poller?.Dispose();

    private const int Committed = 1;

    private async Task Post(string lobby, string name, RefereeEventKind kind, int seat, long at)
    {
        try
        {
            await run(RoomScripts.PostEvent, [lobby, name, (int)kind, seat, at]).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            failed(e);
        }
    }

    private async Task ResumeAsync(PlayerSession player, string hash)
    {
        try
        {
            var found = (RedisResult[])(await run(RoomScripts.ResumeFind, [hash]).ConfigureAwait(false))!;
            switch ((string?)found[0])
            {
                case "V":
                    tell(player, 'S', [MessagePackSerializer.Serialize(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.MatchOver }, Serializer)]);
                    foreach (var call in Verdict((byte[]?)found[1] ?? []))
                        tell(player, 'S', [MessagePackSerializer.Serialize(new ServerMessage { Kind = ServerMessageKind.Call, Actor = ServiceActor.Number, Call = call }, Serializer)]);
                    return;
                case "S" when (string?)found[1] == Lobby(player):
                    var seat = int.Parse((string)found[3]!, CultureInfo.InvariantCulture);
                    Queue(Lobby(player), (string)found[2]!, async strand =>
                    {
                        var newHash = NewTokenHash(player);
                        var (code, _) = await Step(strand, new RefereeEvent(RefereeEventKind.Back, seat, 0), back: (seat, newHash, hash, player)).ConfigureAwait(false);
                        if (code != Committed)
                        {
                            tokens.TryRemove(player.Id, out _);
                            Gone(player);
                        }
                    });
                    return;
                default:
                    Gone(player);
                    return;
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            failed(e);
            player.Sink.Deliver(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.RoomStoreUnavailable });
        }

    }

    private void Gone(PlayerSession player) =>
        tell(player, 'S', [MessagePackSerializer.Serialize(new ServerMessage { Kind = ServerMessageKind.Error, Code = ErrorCodes.MatchGone }, Serializer)]);

    private static List<WireCall> Verdict(byte[] told)
    {
        var calls = new List<WireCall>();
        var fields = Envelope.Split(told) ?? [];
        for (var i = 0; i + 1 < fields.Count; i += 2)
            calls.Add(MessagePackSerializer.Deserialize<WireCall>(fields[i + 1], Serializer));
        return calls;
    }

    private async Task PollAsync()
    {
        if (Interlocked.Exchange(ref polling, 1) == 1)
            return;
        try
        {
            var due = (RedisResult[])(await run(RoomScripts.TakeDue, [Now(), (long)options.DeadlineLease.TotalMilliseconds, MostDuePerPoll]).ConfigureAwait(false))!;
            foreach (var entry in due)
            {
                var key = (string)entry!;
                var bar = key.IndexOf('|', StringComparison.Ordinal);
                var length = int.Parse(key[..bar], CultureInfo.InvariantCulture);
                var lobby = key.Substring(bar + 1, length);
                Queue(lobby, key[(bar + 1 + length)..], strand => Step(strand, new RefereeEvent(RefereeEventKind.Tick, 0, 0), always: true));
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidCastException)
        {
            failed(e);
        }
        finally
        {
            Volatile.Write(ref polling, 0);
        }
    }

    /// <summary>
    /// One step of a room: the events waiting first, then <paramref name="own"/> (its time now), committed as one
    /// on the version read. Returns the commit's code (<see cref="Committed"/>, or −1 sender not in its seat, −2
    /// room gone, −3 token no longer the seat's) and the referee's refusal of <paramref name="own"/>.
    /// </summary>
    private async Task<(int Code, string? Refusal)> Step(
        RoomStrand strand,
        RefereeEvent own,
        int greet = -1,
        (PlayerSession Player, RoomRoutes View)? sender = null,
        int free = -1,
        (int Seat, string NewHash, string OldHash, PlayerSession Player)? back = null,
        bool always = false)
    {
        var referee = For(RedisKeys.VersionOf(strand.Lobby));
        if (referee == null)
            return (-2, null);
        for (var attempt = 0; attempt < MostAttempts; attempt++)
        {
            if (strand.Version == null && !await Load(strand).ConfigureAwait(false))
                return (-2, null);
            var now = Now();
            var parts = new RefereeStepParts(strand.State);
            var greeted = new List<int>();
            RefereeStep? step = null;
            // A greeting comes before anything the seat's player did, and only once: an event may have greeted it.
            if (greet >= 0 && strand.Ungreeted.Contains(greet))
            {
                step = Run(referee, parts, own with { Now = now });
                greeted.Add(greet);
            }
            foreach (var waiting in strand.Events)
                TakeEvent(referee, parts, strand, waiting, greeted);
            if (greet < 0)
                step = Run(referee, parts, own with { Now = now });
            if (free >= 0)
                parts.Free(free);
            if (!always && back == null && greeted.Count == 0 && strand.Events.Count == 0 && parts.IsEmpty)
                return (Committed, step?.Refusal);
            var reply = (RedisResult[])(await run(RoomScripts.RefereeCommit, CommitArgs(strand, parts, greeted, sender, back)).ConfigureAwait(false))!;
            var code = (int)reply[0];
            if (code == Committed)
            {
                strand.Version = (string?)reply[1];
                strand.State = parts.State;
                strand.Events.Clear();
                foreach (var seat in greeted)
                    strand.Ungreeted.Remove(seat);
                return (Committed, step?.Refusal);
            }
            if (code != 0)
                return (code, null);
            // Another step came first: take what it left and judge again.
            if (!strand.Read(reply, 1))
                return (-2, null);
        }
        logger.LogWarning("Room {Room}: no step after {Attempts} tries, every one overtaken", strand.Name, MostAttempts);
        return (-2, null);
    }

    /// <summary>An event only a script saw: a seat the referee never greeted is greeted first.</summary>
    private void TakeEvent(IRoomReferee referee, RefereeStepParts parts, RoomStrand strand, string waiting, List<int> greeted)
    {
        var fields = waiting.Split('|');
        if (fields.Length != 3 || !int.TryParse(fields[0], CultureInfo.InvariantCulture, out var kind) || !int.TryParse(fields[1], CultureInfo.InvariantCulture, out var seat)
            || !long.TryParse(fields[2], CultureInfo.InvariantCulture, out var at))
        {
            logger.LogWarning("Room {Room}: unreadable event {Event} dropped", strand.Name, waiting);
            return;
        }
        if (strand.Ungreeted.Contains(seat) && !greeted.Contains(seat))
        {
            Run(referee, parts, new RefereeEvent(RefereeEventKind.Seated, seat, at));
            greeted.Add(seat);
        }
        Run(referee, parts, new RefereeEvent((RefereeEventKind)kind, seat, at));
        if (kind == (int)RefereeEventKind.Left)
            parts.Free(seat);
    }

    private RefereeStep? Run(IRoomReferee referee, RefereeStepParts parts, in RefereeEvent e)
    {
        try
        {
            var step = referee.Handle(parts.State, e);
            parts.Add(step);
            return step;
        }
        catch (Exception problem) when (problem is not OutOfMemoryException)
        {
            // A fault of the referee must not stop the room: the event is dropped.
            logger.LogError(problem, "The referee failed on {Kind} of seat {Seat}", e.Kind, e.Seat);
            return new RefereeStep { State = parts.State, Refusal = ErrorCodes.InvalidCall };
        }
    }

    private RedisValue[] CommitArgs(RoomStrand strand, RefereeStepParts parts, List<int> greeted, (PlayerSession Player, RoomRoutes View)? sender, (int Seat, string NewHash, string OldHash, PlayerSession Player)? back)
    {
        var args = new List<RedisValue>(20 + (parts.Messages.Count * 2) + parts.Freed.Count)
        {
            strand.Lobby, strand.Name, strand.Version, parts.State, parts.Deadline ?? -1, strand.Events.Count, parts.IsOver ? 1 : 0,
            (long)options.VerdictLifetime.TotalMilliseconds, string.Join(",", greeted), process,
            sender?.Player.Id ?? back?.Player.Id ?? "", sender?.View.Actor ?? -1, "", back?.Seat ?? -1, back?.NewHash ?? "", back?.OldHash ?? "",
            parts.Messages.Count,
        };
        foreach (var (seat, call) in parts.Messages)
        {
            args.Add(seat);
            args.Add(MessagePackSerializer.Serialize(call, Serializer));
        }
        args.Add(parts.Freed.Count);
        foreach (var seat in parts.Freed)
            args.Add(seat);
        return [.. args];
    }

    private async Task<bool> Load(RoomStrand strand)
    {
        var room = (RedisResult[])(await run(RoomScripts.RefereeLoad, [strand.Lobby, strand.Name]).ConfigureAwait(false))!;
        return strand.Read(room);
    }

    private void Queue(string lobby, string name, Func<RoomStrand, Task> job)
    {
        var key = lobby + "\n" + name;
        lock (gate)
        {
            if (!strands.TryGetValue(key, out var strand))
                strands[key] = strand = new RoomStrand(lobby, name);
            strand.Queued++;
            strand.Tail = strand.Tail.ContinueWith(_ => RunJob(strand, key, job), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task RunJob(RoomStrand strand, string key, Func<RoomStrand, Task> job)
    {
        try
        {
            await job(strand).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidCastException or MessagePackSerializationException)
        {
            failed(e);
            // What was read may be stale now: the next step reads again.
            strand.Version = null;
        }

        finally
        {
            lock (gate)
            {
                // An idle room costs nothing here: the next step reads it again.
                if (--strand.Queued == 0)
                    strands.Remove(key);
            }
        }
    }

    private static string Lobby(PlayerSession player) => RedisKeys.Lobby(player.Version);

    private static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}
