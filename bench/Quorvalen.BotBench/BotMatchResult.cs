namespace Quorvalen.BotBench;

/// <summary>How one match against the bot ended.</summary>
internal readonly record struct BotMatchResult(int Level, bool BotWon, int Turns, int FoundByPlayer, int FoundByBot, double GameSeconds, long Frames);
