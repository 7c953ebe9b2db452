using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Tests.Integration;

namespace Quorvalen.Game.Tests.Match;

/// <summary>Two games through the in-memory service, already Playing, with the one that moves first at hand.</summary>
internal sealed class PlayingPair : IDisposable
{
    private readonly InMemoryRoomService service = new();

    /// <summary>The service both games meet through.</summary>
    public InMemoryRoomService Service => service;
    private readonly RoomClient a;
    private readonly RoomClient b;

    public PlayingPair()
    {
        a = service.CreateClient();
        b = service.CreateClient();
        Games = new TwoGames(a, b, "ALICE", "BOB");
        Assert.True(Games.RunUntil(() => Playing(Games.First) || Playing(Games.Second), 30), "playing");

        // The first game to play opens its turn in its next frame: hold it until the other plays too, so that a
        // test can stage the boards before either turn opens, whichever game got there a frame earlier.
        var behind = Playing(Games.First) ? Games.Second : Games.First;
        for (var i = 0; i < 600 && !Playing(behind); i++)
            behind.Host.Step();
        Assert.True(Games.BothPlaying(), "both playing");
        (Mover, Other) = Games.First.Gm.turnGame == TurnGame.YourTurn ? (Games.First, Games.Second) : (Games.Second, Games.First);
    }

    public TwoGames Games { get; }

    private static bool Playing(MatchScene game) => game.Gm.statusGame == StatusGame.Playing;

    public MatchScene Mover { get; }

    public MatchScene Other { get; }

    /// <summary>Steps both games until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what, Action? betweenFrames = null) =>
        Assert.True(Games.RunUntil(condition, seconds, betweenFrames), "not reached: " + what);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Games.First.Host.Step();
            Games.Second.Host.Step();
        }
    }

    /// <summary>Waits for the mover's choosing phase.</summary>
    public void RunUntilMoverChooses() =>
        RunUntil(() => Mover.Gm.turnGame == TurnGame.YourTurn && Mover.Gm.statusTurnGame == StatusTurnGame.Choosing, 5, "the mover's choosing phase");

    /// <summary>Taps a cell of the mover's view of the opponent board, through the input path, and runs a frame.</summary>
    public void Tap(int cellId)
    {
        Mover.Host.Press(Mover.Gm.EnemyCells[cellId].GameObject);
        Step();
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
        service.Dispose();
    }
}
