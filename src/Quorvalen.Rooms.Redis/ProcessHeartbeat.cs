using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Keeps this process marked alive in Redis, takes the players of processes that stopped beating out of their
/// rooms, and makes the leaves that failed while Redis was away once it is back.
/// </summary>
internal sealed class ProcessHeartbeat : IDisposable
{
    private readonly IDatabase db;
    private readonly string process;
    private readonly ILogger logger;
    private readonly RedisStoreOptions options;
    private readonly ConcurrentQueue<RedisValue[]> pendingLeaves = new();
    private readonly ITimer timer;
    private readonly TimeProvider time;
    private readonly Func<long> now;
    private readonly Action late;
    private readonly Action answered;
    private long beatStarted;
    private int running;
    private int lateReported;

    /// <summary>Beats on <paramref name="time"/>; a beat unanswered for the probe time calls <paramref name="late"/>
    /// (once until one is answered again, which calls <paramref name="answered"/>). <paramref name="now"/> is the
    /// service's clock, for what the reaping tells refereed rooms.</summary>
    public ProcessHeartbeat(IDatabase db, string process, ILogger logger, TimeProvider time, RedisStoreOptions options, Func<long> now, Action late, Action answered)
    {
        this.db = db;
        this.process = process;
        this.logger = logger;
        this.options = options;
        this.time = time;
        this.now = now;
        this.late = late;
        this.answered = answered;
        // The first beat before any player can sit down here: a process that dies at once is still found.
        db.ScriptEvaluate(RoomScripts.Beat, null, [process, (long)options.HeartbeatExpiry.TotalMilliseconds]);
        timer = time.CreateTimer(_ => Tick(), null, options.HeartbeatInterval, options.HeartbeatInterval);
    }

    /// <summary>Leaves a room once Redis can be reached again (the Leave script's arguments).</summary>
    public void LeaveLater(RedisValue[] leaveArgs) => pendingLeaves.Enqueue(leaveArgs);

    /// <summary>Beats at once, off the caller's thread.</summary>
    public void BeatNow() => _ = Task.Run(TickAsync);

    public void Dispose()
    {
        timer.Dispose();
        try
        {
            // Gone on purpose: let the next sweep take what is left of ours at once instead of after the expiry.
            db.KeyDelete("qv:alive:" + process);
            db.ScriptEvaluate(RoomScripts.Reap, null, [now()]);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            logger.LogWarning("Redis: could not sign this server off ({Problem}); its seats go when its heartbeat expires", e.GetType().Name);
        }
    }

    private void Tick()
    {
        // A beat still on its way after the probe time: Redis does not answer (frozen, or the network in between).
        if (Volatile.Read(ref running) == 1 && time.GetElapsedTime(Interlocked.Read(ref beatStarted)) >= options.ProbeTimeout
            && Interlocked.Exchange(ref lateReported, 1) == 0)
        {
            logger.LogWarning("Redis: no answer to a heartbeat for {Seconds} s", options.ProbeTimeout.TotalSeconds);
            late();
        }
        _ = TickAsync();
    }

    private async Task TickAsync()
    {
        // Beats go on while Redis is away: the first one answered says it is back.
        if (Interlocked.Exchange(ref running, 1) == 1)
            return;
        Interlocked.Exchange(ref beatStarted, time.GetTimestamp());
        try
        {
            await db.ScriptEvaluateAsync(RoomScripts.Beat, null, [process, (long)options.HeartbeatExpiry.TotalMilliseconds]).ConfigureAwait(false);
            if (Interlocked.Exchange(ref lateReported, 0) == 1)
                answered();
            var reaped = (long)await db.ScriptEvaluateAsync(RoomScripts.Reap, null, [now()]).ConfigureAwait(false);
            if (reaped > 0)
                logger.LogWarning("Redis: {Count} server process(es) stopped beating; their players were taken out of their rooms", reaped);
            while (pendingLeaves.TryPeek(out var leave))
            {
                await db.ScriptEvaluateAsync(RoomScripts.Leave, null, leave).ConfigureAwait(false);
                pendingLeaves.TryDequeue(out _);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            logger.LogWarning("Redis: heartbeat failed ({Problem})", e.GetType().Name);
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }
}
