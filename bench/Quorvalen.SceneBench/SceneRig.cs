using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.SceneBench;

/// <summary>
/// The games of one measured state, stepped together a frame at a time on one manual clock that their room
/// service and clients read (<paramref name="advance"/> moves it on): <see cref="Measured"/> is the one timed and weighed; the others (an opponent) only
/// keep it company. Disposing drops the room service.
/// </summary>
public sealed class SceneRig(SceneGame measured, IReadOnlyList<SceneGame> others, Func<bool> reached, Action<TimeSpan> advance, InMemoryRoomService service, Func<bool>? othersStart = null) : IDisposable
{
    /// <summary>What the in-process room service and its clients allocate, apart.</summary>
    public InMemoryAllocationMeter Allocations => service.Allocations;

    public SceneGame Measured { get; } = measured;

    public IReadOnlyList<SceneGame> Others { get; } = others;

    /// <summary>True once the state to measure has been reached.</summary>
    public Func<bool> Reached { get; } = reached;

    /// <summary>Moves the room clock on by one frame; called before the measured game's frame.</summary>
    public void AdvanceClock() => advance(TimeSpan.FromSeconds(Measured.Host.FrameTime));

    /// <summary>Steps the other games one frame each (the measured one is stepped by the caller), once they may start.</summary>
    public void StepOthers()
    {
        // Two copies started in the very same frame would each open a room of their own, as two people never do.
        if (othersStart is not null && !othersStart())
            return;
        othersStart = null;
        // Indexed: a foreach over the interface would allocate an enumerator every frame.
        for (var i = 0; i < Others.Count; i++)
            Others[i].Host.Step();
    }

    public void Dispose() => service.Dispose();
}
