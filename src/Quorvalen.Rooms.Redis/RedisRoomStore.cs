using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using MessagePack;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Rooms kept in one Redis shared by several server processes. Every room change and every call is a script
/// that also publishes what the members must hear to their processes' channels, so all members see one order;
/// a player's own answers (joined, left, failed) take the same road and never overtake what came before.
/// </summary>
public sealed class RedisRoomStore : ISharedRoomStore
{
    private static readonly MessagePackSerializerOptions Serializer = MessagePackSerializerOptions.Standard;
    private readonly IConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly RoomLimits limits;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<string, PlayerSession> players = new(StringComparer.Ordinal);
    private readonly RedisInbox inbox;
    private readonly SenderFences fences = new();
    private readonly ChannelTraffic traffic = new();
    private readonly ServerMessagePool messages = new();
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? encoderValue;
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? relayedValue;
    private readonly ProcessHeartbeat heartbeat;
    private readonly RefereedRooms refereed;
    private readonly ITimer seatCheck;
    private HashSet<string> seatlessBefore = [];
    private int checkingSeats;
    private readonly ChannelMessageQueue channel;
    private readonly string endpoints;
    private readonly object stateGate = new();
    private readonly ConcurrentDictionary<string, byte[]> loaded = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ChannelSender> outgoing = new(StringComparer.Ordinal);
    private readonly string source;
    private bool interactiveUp = true;
    private bool subscriptionUp = true;
    private bool answering = true;
    private RoomService? service;
    private long lastFailureLine = long.MinValue;
    private int unreportedFailures;
    private bool disposed;

    /// <summary>Joins the processes on <paramref name="redis"/> (already connected) and starts the heartbeat on
    /// <paramref name="time"/>, which should be the real clock: Redis expires heartbeats on its own.</summary>
    public RedisRoomStore(IConnectionMultiplexer redis, RoomLimits limits, ILogger logger, TimeProvider time, RedisStoreOptions? options = null)
    {
        this.redis = redis;
        this.limits = limits;
        this.logger = logger;
        Time = time;
        db = redis.GetDatabase();
        endpoints = RedisConnector.Describe(redis.GetEndPoints());
        ProcessId = Guid.NewGuid().ToString("N");
        source = "p" + ProcessId;
        LoadScripts();
        options ??= new RedisStoreOptions();
        refereed = new RefereedRooms(time, ProcessId, players, logger, options, Start, (player, kind, fields) => Publish(player, ProcessId, player.Id, kind, fields), NoteFailure);
        inbox = new RedisInbox(players, logger, CloseLater, fences, traffic, refereed);
        // Subscribed before anything can be published to us; the queue hands messages over one at a time, in order.
        channel = redis.GetSubscriber().Subscribe(RedisChannel.Literal(RedisKeys.Channel(ProcessId)));
        channel.OnMessage(message =>
        {
            // The players' sends start from here once the publish is read, not each on the thread pool.
            using var sends = DeferredSends.Begin();
            inbox.Receive((ReadOnlyMemory<byte>)message.Message);
        });
        redis.ConnectionFailed += OnConnectionFailed;
        redis.ConnectionRestored += OnConnectionRestored;
        heartbeat = new ProcessHeartbeat(db, ProcessId, logger, time, options, refereed.Now, OnUnanswered, OnAnsweredAgain);
        seatCheck = time.CreateTimer(_ => _ = CheckSeatsAsync(), null, options.SeatCheck, options.SeatCheck);
    }

    /// <summary>This process's name among those sharing the Redis.</summary>
    public string ProcessId { get; }

    /// <summary>The clock of the heartbeat and of the failure lines.</summary>
    public TimeProvider Time { get; }

    /// <inheritdoc/>
    public bool IsAvailable
    {
        get
        {
            lock (stateGate)
                return interactiveUp && subscriptionUp && answering && !disposed;
        }
    }

    /// <inheritdoc/>
    public string Status => (IsAvailable ? $"redis {endpoints}: connected" : $"redis {endpoints}: unreachable") + "; channels: " + traffic;

    /// <inheritdoc/>
    public void Attach(RoomService roomService)
    {
        service = roomService;
        refereed.Attach(roomService.Referees, roomService.Time);
    }

    /// <inheritdoc/>
    public void JoinRandom(PlayerSession player, RandomJoinQuery query) =>
        Seat(player, RoomScripts.Join, [.. JoinArgs(player, query, null), 0]);

    /// <inheritdoc/>
    public void Create(PlayerSession player, RoomCreation creation)
    {
        if (Refused(player, creation, ServerMessageKind.CreateRoomFailed))
            return;
        var (token, first) = Seating(player, creation);
        Seat(player, RoomScripts.Create, [RedisKeys.Lobby(player.Version), ProcessId, player.Id, token, first, .. CreationArgs(creation)]);
    }

    /// <inheritdoc/>
    public void JoinOrCreate(PlayerSession player, RandomJoinQuery query, RoomCreation creation)
    {
        if (!Refused(player, creation, ServerMessageKind.RandomJoinFailed))
            Seat(player, RoomScripts.Join, [.. JoinArgs(player, query, creation), 1, .. CreationArgs(creation)]);
    }

    /// <summary>A refereed room is made with its referee's seats only.</summary>
    private bool Refused(PlayerSession player, RoomCreation creation, ServerMessageKind answer)
    {
        if (refereed.For(player.Version) is not { } referee || creation.MaxPlayers == referee.Seats)
            return false;
        Answer(player, new ServerMessage { Kind = answer, Code = ErrorCodes.InvalidControl });
        return true;
    }

    /// <summary>For a refereed version, the hash of the token the seat will have and (when a room may be made) the
    /// referee's first state; empty for plain rooms.</summary>
    private (RedisValue Token, RedisValue First) Seating(PlayerSession player, RoomCreation? creation)
    {
        if (refereed.For(player.Version) is not { } referee)
            return ("", "");
        return (refereed.NewTokenHash(player), creation == null ? "" : referee.Open(refereed.Now()).State);
    }

    /// <inheritdoc/>
    public void JoinOrCreateNamed(PlayerSession player, RoomCreation creation)
    {
        if (Refused(player, creation, ServerMessageKind.CreateRoomFailed))
            return;
        var (token, first) = Seating(player, creation);
        Seat(player, RoomScripts.JoinNamed, [RedisKeys.Lobby(player.Version), ProcessId, player.Id, token, first, .. CreationArgs(creation with { IsVisible = false })]);
    }

    /// <inheritdoc/>
    public void SetOpen(PlayerSession player, bool isOpen) =>
        Run(player, RoomScripts.SetOpen, [ProcessId, player.Id, isOpen ? 1 : 0]);

    /// <inheritdoc/>
    public void Leave(PlayerSession player, bool tellLeaver)
    {
        var view = player.StoreHandle as RoomRoutes;
        if (tellLeaver && view is { IsRefereed: true })
        {
            refereed.Left(player, view);
            return;
        }
        if (tellLeaver)
        {
            Run(player, RoomScripts.Leave, [ProcessId, player.Id, 1, refereed.Now()]);
            return;
        }
        // The connection is ending: nothing more is delivered to it, and if Redis cannot take the leave now,
        // it is made once Redis is back, so that the others are not left with a ghost.
        players.TryRemove(new KeyValuePair<string, PlayerSession>(player.Id, player));
        fences.Forget(player.Id);
        player.StoreHandle = null;
        player.RoomName = null;
        player.Actor = 0;
        // The time goes with it: a lost connection recorded once Redis is back counts from when it happened.
        RedisValue[] args = [ProcessId, player.Id, 0, refereed.Now()];
        var leaving = Start(RoomScripts.Leave, args);
        if (view is { IsRefereed: true })
            leaving.ContinueWith(_ => refereed.Kick(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        leaving.ContinueWith(
            task =>
            {
                NoteFailure(task.Exception!.InnerException!);
                // Even a player not yet seated here may have been seated in Redis; the leave is harmless if not.
                heartbeat.LeaveLater(args);
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <inheritdoc/>
    public void Resume(PlayerSession player, string token) => refereed.Resume(player, token, IsAvailable);

    /// <inheritdoc/>
    public string? SendCall(PlayerSession player, WireCall call)
    {
        SendCalls(player, [call], [null]);
        return null;
    }

    /// <inheritdoc/>
    public void SendCalls(PlayerSession player, IReadOnlyList<WireCall?> calls, IReadOnlyList<string?> refusals)
    {
        if (player.StoreHandle is RoomRoutes { IsRefereed: true } refereedView)
        {
            refereed.Calls(player, refereedView, calls, refusals);
            return;
        }
        // The common message (unbuffered calls, none refused) goes straight to the members: handed over here to a
        // member on this server, published to the others' servers (a publish costs Redis a tenth of a script).
        // Buffered calls and refusals take the script, which keeps them in order.
        if (player.StoreHandle is RoomRoutes view && Direct(calls, refusals))
        {
            var relayed = false;
            var routedHere = false;
            foreach (var member in view.Others())
            {
                if (member.Process == ProcessId && fences.IsClear(player.Id) && HandOver(view, member.Connection, calls))
                    continue;
                if (!relayed)
                {
                    Relay(view.Actor, calls);
                    relayed = true;
                }
                players.TryAdd(player.Id, player);
                Sender(member.Process).SendDirect(member.ConnectionBytes, view.RoomBytes, member.ActorBytes, relayedValue!.WrittenSpan, player.Id);
                routedHere |= member.Process == ProcessId;
            }
            if (routedHere)
                Fence(player);
            return;
        }
        var args = new List<RedisValue>(4 + calls.Count * 4) { ProcessId, player.Id, limits.MaxBufferedCallsPerRoom, limits.MaxBufferedBytesPerRoom };
        for (var i = 0; i < calls.Count; i++)
        {
            if (refusals[i] != null || calls[i] is not { } call)
            {
                args.Add("r");
                args.Add(refusals[i] ?? ErrorCodes.InvalidCall);
                continue;
            }
            args.Add("c");
            args.Add(call.Targets >= 2 ? 1 : 0);
            args.Add(MessageSize.Of(call));
            args.Add(MessagePackSerializer.Serialize(call, Serializer));
        }
        Run(player, RoomScripts.Calls, [.. args]);
    }

    /// <summary>Delivers the calls to a member on this server, as the inbox would on a 'D' message. False when the
    /// member does not know the sender in this room yet (its joining may still be on the way): Redis then carries
    /// the calls behind it, or drops them if the member has left.</summary>
    private bool HandOver(RoomRoutes from, string connection, IReadOnlyList<WireCall?> calls)
    {
        if (!players.TryGetValue(connection, out var member) || member.StoreHandle is not RoomRoutes seen
            || seen.Room != from.Room || !seen.Has(from.Actor))
            return false;
        foreach (var call in calls)
        {
            if (call is null)
                continue;
            // The sender's call objects go back to its pool once the send returns; the receiver gets its own copy,
            // held by the sink until it is written.
            member.Sink.Deliver(messages.RentCall(from.Actor, call));
        }
        return true;
    }

    private static bool Direct(IReadOnlyList<WireCall?> calls, IReadOnlyList<string?> refusals)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            if (refusals[i] != null || calls[i] is not { Targets: < 2 })
                return false;
        }
        return true;
    }

    /// <summary>Writes the calls as a 'D' message carries them (the sender's actor and the encoded call, per call)
    /// into this thread's buffer, read until the next send on the thread.</summary>
    private static void Relay(int actor, IReadOnlyList<WireCall?> calls)
    {
        var encoded = encoderValue ??= new ArrayBufferWriter<byte>(256);
        var relayed = relayedValue ??= new ArrayBufferWriter<byte>(1024);
        relayed.ResetWrittenCount();
        Span<byte> actorText = stackalloc byte[12];
        System.Buffers.Text.Utf8Formatter.TryFormat(actor, actorText, out var actorLength);
        actorText = actorText[..actorLength];
        foreach (var call in calls)
        {
            encoded.ResetWrittenCount();
            CallWriter.Write(encoded, call!);
            var to = relayed.GetSpan(Fields.Size(actorLength) + Fields.Size(encoded.WrittenCount));
            var at = Fields.Put(to, actorText);
            at += Fields.Put(to[at..], encoded.WrittenSpan);
            relayed.Advance(at);
        }
    }

    /// <summary>Something of <paramref name="player"/>'s was just sent into Redis that may reach members on this
    /// server: its calls to them take the same road until the marker sent behind it is back.</summary>
    private void Fence(PlayerSession player) =>
        Publish(player, ProcessId, player.Id, 'P', [Text(fences.Raise(player.Id))]);

    /// <inheritdoc/>
    public void Answer(PlayerSession player, ServerMessage message)
    {
        if (player.StoreHandle is RoomRoutes { IsRefereed: true } view)
        {
            refereed.Answer(player, view, message);
            return;
        }
        // Whatever Redis does for the player (its joins, refusals) is the outcome of its own messages: with none
        // of them on the way, nothing can come before this answer.
        if (fences.IsClear(player.Id))
        {
            // The sink holds a pooled message (a pong) until it has written it; the caller lets go of its own hold.
            ServerMessagePool.Hold(message);
            player.Sink.Deliver(message);
        }
        else
            Publish(player, ProcessId, player.Id, 'S', [MessagePackSerializer.Serialize(message, Serializer)]);
    }

    private static byte[] Text(object value) => System.Text.Encoding.UTF8.GetBytes(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!);

    /// <summary>Publishes a message for a player of <paramref name="process"/>, numbered by this server among
    /// everything it sends there.</summary>
    private void Publish(PlayerSession player, string process, string connection, char kind, byte[][] fields)
    {
        var connectionBytes = System.Text.Encoding.UTF8.GetBytes(connection);
        var size = Fields.Size(connectionBytes.Length) + Fields.Size(1);
        foreach (var field in fields)
            size += Fields.Size(field.Length);
        var message = new byte[size];
        var to = message.AsSpan();
        var at = Fields.Put(to, connectionBytes);
        Span<byte> kindByte = [(byte)kind];
        at += Fields.Put(to[at..], kindByte);
        foreach (var field in fields)
            at += Fields.Put(to[at..], field);
        Publish(player, process, message);
    }

    /// <summary>Publishes a finished message (connection, kind and fields) for a player of <paramref name="process"/>.</summary>
    private void Publish(PlayerSession player, string process, byte[] message)
    {
        players.TryAdd(player.Id, player);
        Sender(process).Send(message, player.Id);
    }

    private ChannelSender Sender(string process) =>
        outgoing.TryGetValue(process, out var sender) ? sender : outgoing.GetOrAdd(process, p => new ChannelSender(db, source, p, PublishFailed, traffic));

    private void PublishFailed(Exception problem, IReadOnlyList<string> senders)
    {
        NoteFailure(problem);
        foreach (var id in senders.Distinct(StringComparer.Ordinal))
            CloseLater(id, ErrorCodes.RoomStoreUnavailable, "rooms unreachable");
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (stateGate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        seatCheck.Dispose();
        refereed.Dispose();
        heartbeat.Dispose();
        redis.ConnectionFailed -= OnConnectionFailed;
        redis.ConnectionRestored -= OnConnectionRestored;
        try
        {
            channel.Unsubscribe();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Redis is gone already; the channel went with it.
        }
    }

    private RedisValue[] JoinArgs(PlayerSession player, RandomJoinQuery query, RoomCreation? creation)
    {
        var (token, first) = Seating(player, creation);
        var args = new List<RedisValue>
        {
            RedisKeys.Lobby(player.Version), ProcessId, player.Id, token, first, (int)query.Mode, (int)query.ExpectedMaxPlayers,
            RandomNumberGenerator.GetInt32(int.MaxValue), query.ExpectedProperties.Count,
        };
        foreach (var (key, value) in query.ExpectedProperties)
        {
            args.Add(key);
            args.Add(value);
        }
        return [.. args];
    }

    private RedisValue[] CreationArgs(RoomCreation creation)
    {
        var name = creation.Name ?? Guid.NewGuid().ToString("N");
        var info = MessagePackSerializer.Serialize(new RoomSnapshot
        {
            Name = name,
            MaxPlayers = creation.MaxPlayers,
            IsVisible = creation.IsVisible,
            Properties = new Dictionary<string, string>(creation.Properties, StringComparer.Ordinal),
        }, Serializer);
        var args = new List<RedisValue> { name, info, (int)creation.MaxPlayers, creation.IsOpen ? 1 : 0, creation.IsVisible ? 1 : 0 };
        foreach (var key in creation.ListedKeys.Distinct(StringComparer.Ordinal))
        {
            if (creation.Properties.TryGetValue(key, out var value))
            {
                args.Add(key);
                args.Add(value);
            }
        }
        return [.. args];
    }

    /// <summary>Runs a script that may seat the player: its answer comes through the channel.</summary>
    private void Seat(PlayerSession player, string script, RedisValue[] args) => Run(player, script, args);

    /// <summary>Sends the script without waiting: scripts go to Redis in the order they are started, so one
    /// player's operations keep their order. If Redis cannot be reached, the player is closed with a cause.</summary>
    private void Run(PlayerSession player, string script, RedisValue[] args)
    {
        // Known before the script runs, or its messages to the player would find nobody.
        players.TryAdd(player.Id, player);
        var started = Start(script, args);
        Fence(player);
        started.ContinueWith(
            task =>
            {
                var problem = task.Exception!.InnerException!;
                NoteFailure(problem);
                CloseLater(player.Id, ErrorCodes.RoomStoreUnavailable, "rooms unreachable");
                if (problem is RedisServerException && problem.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal))
                    _ = Task.Run(ReloadScripts);
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Sends every script once, so that each run names it by its hash instead of carrying its text.
    /// Redis forgets them when it restarts: they are sent again when the connection comes back.</summary>
    private void LoadScripts()
    {
        var server = redis.GetServer(redis.GetEndPoints()[0]);
        foreach (var script in new[] { RoomScripts.Join, RoomScripts.Create, RoomScripts.JoinNamed, RoomScripts.Leave, RoomScripts.SetOpen, RoomScripts.Calls,
            RoomScripts.RefereeLoad, RoomScripts.RefereeCommit, RoomScripts.TakeDue, RoomScripts.ResumeFind, RoomScripts.PostEvent })
            loaded[script] = server.ScriptLoad(script);
    }

    private Task<RedisResult> Start(string script, RedisValue[] args)
    {
        // What waits to be published goes first: a script sent now must not overtake it.
        foreach (var (_, sender) in outgoing)
            sender.Flush();
        try
        {
            return loaded.TryGetValue(script, out var hash) ? db.ScriptEvaluateAsync(hash, null, args) : db.ScriptEvaluateAsync(script, null, args);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return Task.FromException<RedisResult>(e);
        }
    }

    private void ReloadScripts()
    {
        try
        {
            LoadScripts();
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            NoteFailure(e);
        }
    }

    private void NoteFailure(Exception e)
    {
        // Every player's operation fails while Redis is away: one line a second, with the count.
        Interlocked.Increment(ref unreportedFailures);
        var now = Time.GetTimestamp();
        var last = Interlocked.Read(ref lastFailureLine);
        if (last != long.MinValue && Time.GetElapsedTime(last, now) < TimeSpan.FromSeconds(1))
            return;
        if (Interlocked.CompareExchange(ref lastFailureLine, now, last) == last)
            logger.LogWarning("Redis {Endpoints}: {Count} room operations failed since the last line, latest: {Problem}",
                endpoints, Interlocked.Exchange(ref unreportedFailures, 0), e.GetType().Name);
    }

    /// <summary>Closes a connection from outside whatever lock the caller holds.</summary>
    private void CloseLater(string connectionId, string code, string reason) =>
        _ = Task.Run(() => service?.Find(connectionId)?.Close(code, reason));

    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs e)
    {
        bool wasAvailable;
        lock (stateGate)
        {
            wasAvailable = interactiveUp && subscriptionUp && !disposed;
            if (e.ConnectionType == ConnectionType.Subscription)
                subscriptionUp = false;
            else
                interactiveUp = false;
        }
        logger.LogWarning("Redis {Endpoints}: {Type} connection lost ({Failure})", endpoints, e.ConnectionType, e.FailureType);
        if (wasAvailable)
            CloseEveryoneInRooms("lost the connection to the shared rooms");
    }

    /// <summary>Closes the players whose seat Redis no longer holds, two checks running (a seat given up a moment
    /// ago, its notice still on the way, is not missing at the next check).</summary>
    private async Task CheckSeatsAsync()
    {
        if (!IsAvailable || Interlocked.Exchange(ref checkingSeats, 1) == 1)
            return;
        try
        {
            var inRooms = players.Values.Where(p => p.RoomName != null).Select(p => p.Id).ToList();
            if (inRooms.Count == 0)
            {
                seatlessBefore = [];
                return;
            }
            var held = (await db.HashKeysAsync("qv:pm:" + ProcessId).ConfigureAwait(false)).Select(k => (string)k!).ToHashSet(StringComparer.Ordinal);
            var seatless = inRooms.Where(id => !held.Contains(id)).ToHashSet(StringComparer.Ordinal);
            foreach (var id in seatless.Where(seatlessBefore.Contains))
            {
                logger.LogWarning("Redis: connection {Id} is in a room Redis no longer holds; closing it", id);
                CloseLater(id, ErrorCodes.RoomStoreUnavailable, "its room is gone from the shared rooms");
            }
            seatlessBefore = seatless;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            NoteFailure(e);
        }
        finally
        {
            Volatile.Write(ref checkingSeats, 0);
        }
    }

    /// <summary>Redis did not answer a heartbeat in time: as if the connection were lost, until it answers again.</summary>
    private void OnUnanswered()
    {
        bool wasAvailable;
        lock (stateGate)
        {
            wasAvailable = interactiveUp && subscriptionUp && answering && !disposed;
            answering = false;
        }
        if (wasAvailable)
            CloseEveryoneInRooms("the shared rooms do not answer");
    }

    private void OnAnsweredAgain()
    {
        lock (stateGate)
            answering = true;
        logger.LogWarning("Redis {Endpoints}: answering again{Ready}", endpoints, IsAvailable ? "; serving rooms again" : "");
        if (IsAvailable)
            refereed.StoreBack();
    }

    /// <summary>Every player of this server in a room is closed with a cause: their rooms cannot be served. Those of
    /// refereed rooms keep their seats and take them back through any server once Redis answers.</summary>
    private void CloseEveryoneInRooms(string reason)
    {
        var inRooms = players.Values.Where(p => p.RoomName != null).ToList();
        refereed.StoreLost(inRooms);
        logger.LogWarning("Redis {Endpoints}: closing the {Count} players in rooms on this server", endpoints, inRooms.Count);
        foreach (var player in inRooms)
            CloseLater(player.Id, ErrorCodes.RoomStoreUnavailable, reason);
    }

    private void OnConnectionRestored(object? sender, ConnectionFailedEventArgs e) =>
        _ = Task.Run(() => Restore(e.ConnectionType));

    private void Restore(ConnectionType type)
    {
        if (type != ConnectionType.Subscription)
        {
            try
            {
                // A restarted Redis knows no scripts: nobody is served before they are back.
                LoadScripts();
            }
            catch (Exception problem) when (problem is RedisException or TimeoutException)
            {
                logger.LogWarning("Redis {Endpoints}: back, but the room scripts could not be sent ({Problem}); trying again on the next reconnect", endpoints, problem.GetType().Name);
                return;
            }
        }
        bool nowAvailable;
        lock (stateGate)
        {
            if (type == ConnectionType.Subscription)
                subscriptionUp = true;
            else
                interactiveUp = true;
            nowAvailable = interactiveUp && subscriptionUp && !disposed;
        }
        logger.LogWarning("Redis {Endpoints}: {Type} connection back{Ready}", endpoints, type, nowAvailable ? "; serving rooms again" : "");
        if (!nowAvailable)
            return;
        inbox.Restart();
        heartbeat.BeatNow();
        refereed.StoreBack();
    }
}
