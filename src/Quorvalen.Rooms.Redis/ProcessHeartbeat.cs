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
    private readonly Func<bool> available;
    private readonly ConcurrentQueue<RedisValue[]> pendingLeaves = new();
    private readonly ITimer timer;
    private int running;

    public ProcessHeartbeat(IDatabase db, string process, ILogger logger, TimeProvider time, RedisStoreOptions options, Func<bool> available)
    {
        this.db = db;
        this.process = process;
        this.logger = logger;
        this.options = options;
        this.available = available;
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
            db.ScriptEvaluate(RoomScripts.Reap);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            logger.LogWarning("Redis: could not sign this server off ({Problem}); its seats go when its heartbeat expires", e.GetType().Name);
        }
    }

    private void Tick() => _ = TickAsync();

    private async Task TickAsync()
    {
        if (!available() || Interlocked.Exchange(ref running, 1) == 1)
            return;
        try
        {
            await db.ScriptEvaluateAsync(RoomScripts.Beat, null, [process, (long)options.HeartbeatExpiry.TotalMilliseconds]).ConfigureAwait(false);
            var reaped = (long)await db.ScriptEvaluateAsync(RoomScripts.Reap).ConfigureAwait(false);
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
