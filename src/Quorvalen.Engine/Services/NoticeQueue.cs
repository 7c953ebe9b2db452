namespace Quorvalen.Engine;

/// <summary>
/// Short messages for the player from outside the frame loop (a link the desktop could not open), posted from any
/// thread and handed to <see cref="Shown"/> on the main thread in the frame's dispatch step. A frame with none
/// waiting costs one read of a counter.
/// </summary>
public sealed class NoticeQueue : IFrameDispatcher
{
    private readonly Queue<string> waiting = new();
    private readonly object gate = new();
    private volatile int count;

    /// <summary>Runs on the main thread with each notice, in the order posted.</summary>
    public event Action<string>? Shown;

    /// <summary>The engine's queue: the one registered with its services, made and registered on first use.</summary>
    public static NoticeQueue For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<NoticeQueue>() is { } queue)
            return queue;
        queue = new NoticeQueue();
        runtime.Services.Set(queue);
        runtime.AddDispatcher(queue);
        return queue;
    }

    /// <summary>Queues <paramref name="text"/> for the next frame. Safe from any thread.</summary>
    public void Post(string text)
    {
        lock (gate)
        {
            waiting.Enqueue(text);
            count = waiting.Count;
        }
    }

    public void DispatchPending()
    {
        while (count > 0)
        {
            string text;
            lock (gate)
            {
                if (waiting.Count == 0)
                    break;
                text = waiting.Dequeue();
                count = waiting.Count;
            }

            Shown?.Invoke(text);
        }
    }
}
