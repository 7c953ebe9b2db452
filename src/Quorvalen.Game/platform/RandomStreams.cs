using Quorvalen.Engine;

namespace Quorvalen.Game.Platform;

/// <summary>The random stream of each <see cref="RandomUse"/>.</summary>
public static class RandomStreams
{
    /// <summary>The stream <paramref name="use"/> draws from in <paramref name="runtime"/>; the rules draw from the run's own seed.</summary>
    public static RandomSource RandomFor(this GameRuntime runtime, RandomUse use)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.RandomStream((int)use);
    }
}
