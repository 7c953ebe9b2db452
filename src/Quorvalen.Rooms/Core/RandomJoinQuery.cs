namespace Quorvalen.Rooms.Core;

/// <summary>What a random join looks for.</summary>
/// <param name="ExpectedProperties">Listed properties the room must hold with these values.</param>
/// <param name="ExpectedMaxPlayers">The room size, or 0 for any.</param>
/// <param name="Mode">How to pick among fitting rooms.</param>
public sealed record RandomJoinQuery(IReadOnlyDictionary<string, string> ExpectedProperties, byte ExpectedMaxPlayers, JoinMatching Mode);
