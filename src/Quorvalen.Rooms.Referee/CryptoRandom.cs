using System.Security.Cryptography;
using Quorvalen.Rules;

namespace Quorvalen.Rooms.Referee;

/// <summary>The service's own draws (piece sets, helps, cells played for a player): unpredictable to the players,
/// and safe to share between threads.</summary>
public sealed class CryptoRandom : IRandomSource
{
    /// <inheritdoc/>
    public int Next(int minInclusive, int maxExclusive) => RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
}
