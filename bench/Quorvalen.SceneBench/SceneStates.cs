using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;
using Quorvalen.Rooms.Client;
using Quorvalen.Rooms.InMemory;

namespace Quorvalen.SceneBench;

/// <summary>
/// Every scene state the bench measures, in one table. A new scene or state is one more row: a name, what it
/// is, and how to open it (the games, through an in-memory room service, and when the state is reached).
/// </summary>
public static class SceneStates
{
    public static IReadOnlyList<SceneState> All { get; } =
    [
        new("searching", "match scene, alone in a room, waiting for an opponent", frameTime =>
        {
            var service = new InMemoryRoomService();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate), seed: 11, frameTime);
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.SearchingForPlayer, service);
        }),
        new("playing", "match scene, two players in a room, both layouts in, play begun", frameTime =>
        {
            var service = new InMemoryRoomService();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate), seed: 11, frameTime);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate), seed: 23, frameTime);
            return new SceneRig(game, [other], () => StatusOf(game) == StatusGame.Playing && StatusOf(other) == StatusGame.Playing, service,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }),
    ];

    // The desktop's client sends at most this often, on its own thread; the in-memory one by default every frame.
    private static readonly RoomClientOptions RealSendRate = new();

    private static StatusGame? StatusOf(SceneGame game) => game.Runtime.Instances.Get<GameManager>()?.statusGame;
}
