using Quorvalen.Engine;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Match;

/// <summary>What one reveal showed: its hits and its misses.</summary>
public readonly record struct RevealTally(int Hits, int Misses)
{
    /// <summary>Cells revealed.</summary>
    public int Count => Hits + Misses;

    /// <summary>
    /// The reveal's sound: a hit and a miss each sound once however many cells showed them, as the cells of a reveal
    /// turn over together.
    /// </summary>
    public void Sound(GameRuntime runtime)
    {
        if (Hits > 0)
            GameAudio.Play(runtime, GameSound.Hit);
        if (Misses > 0)
            GameAudio.Play(runtime, GameSound.Miss);
    }
}
