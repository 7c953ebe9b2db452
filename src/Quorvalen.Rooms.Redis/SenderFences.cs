using System.Collections.Concurrent;

namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Players whose calls may still be on their way through Redis to members on this server. While a player is
/// fenced, its calls to those members take the Redis road too, so that they cannot overtake what went before;
/// a marker published behind the player's last such message lifts the fence when it comes back on our channel.
/// </summary>
internal sealed class SenderFences
{
    private readonly ConcurrentDictionary<string, long> pending = new(StringComparer.Ordinal);
    private long lastToken;

    /// <summary>Whether nothing of <paramref name="player"/>'s is on its way to this server through Redis.</summary>
    public bool IsClear(string player) => !pending.ContainsKey(player);

    /// <summary>Fences <paramref name="player"/> until the marker with the returned token comes back.</summary>
    public long Raise(string player)
    {
        var token = Interlocked.Increment(ref lastToken);
        pending[player] = token;
        return token;
    }

    /// <summary>The marker <paramref name="token"/> came back: lifted unless a later one is still on its way.</summary>
    public void Lower(string player, long token) => pending.TryRemove(new KeyValuePair<string, long>(player, token));

    /// <summary>The player is gone from this server.</summary>
    public void Forget(string player) => pending.TryRemove(player, out _);
}
