using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core.Referees;

/// <summary>
/// What the referee last told each seat of a finished match, by the hash of the seat's resume token, for a player
/// who comes back after the end to learn how it ended. Kept for <see cref="Lifetime"/> and at most
/// <see cref="Capacity"/> seats, the oldest going first, so that finished matches cost bounded memory.
/// </summary>
internal sealed class VerdictShelf(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    public const int Capacity = 100_000;

    private readonly Dictionary<string, WireCall[]> byToken = new(StringComparer.Ordinal);
    private readonly Queue<(string Token, long Until)> order = new();

    public void Keep(string tokenHash, WireCall[] verdict)
    {
        lock (byToken)
        {
            Purge();
            while (byToken.Count >= Capacity && order.TryDequeue(out var oldest))
                byToken.Remove(oldest.Token);
            if (byToken.TryAdd(tokenHash, verdict))
                order.Enqueue((tokenHash, Now() + (long)Lifetime.TotalMilliseconds));
        }
    }

    public bool TryGet(string tokenHash, out WireCall[] verdict)
    {
        lock (byToken)
        {
            Purge();
            return byToken.TryGetValue(tokenHash, out verdict!);
        }
    }

    private void Purge()
    {
        var now = Now();
        while (order.TryPeek(out var oldest) && oldest.Until <= now)
        {
            order.Dequeue();
            byToken.Remove(oldest.Token);
        }
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
