namespace Quorvalen.Rules.Turns;

/// <summary>
/// How many helps a player may use: at most three in a match, and no more than the stored pool holds; each
/// help used also takes one from the pool, which never goes below 0.
/// </summary>
public static class HelpBudget
{
    /// <summary>Helps usable in one match at most.</summary>
    public const int MaxPerMatch = 3;

    /// <summary>Helps usable in a match that starts with <paramref name="storedPool"/> in the stored pool.</summary>
    public static int ForMatch(int storedPool) => Math.Clamp(storedPool, 0, MaxPerMatch);

    /// <summary>The stored pool after one help.</summary>
    public static int PoolAfterHelp(int storedPool) => storedPool > 0 ? storedPool - 1 : storedPool;
}
