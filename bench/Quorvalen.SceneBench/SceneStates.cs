using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;
using Quorvalen.MatchBench;

namespace Quorvalen.SceneBench;

/// <summary>
/// Every scene state the bench measures, in one table. A new scene or state is one more row: a name, what it
/// is, and how to open it (the games, through an in-memory room service, and when the state is reached).
/// </summary>
public static class SceneStates
{
    public static IReadOnlyList<SceneState> All { get; } =
    [
        new("menu", "main menu, first run, as a player opens it", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.MainMenu, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            return new SceneRig(game, [], () => game.Runtime.Scenes.Active.Name == GameScenes.MainMenu, clock, service);
        }),
        new("searching", "match scene, alone in a room, waiting for an opponent", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.SearchingForPlayer, clock, service);
        }, WarmUpFrames: 150, MeasuredFrames: 600), // pieces placed within 2.5 s; the bot comes after 15 to 20 s
        new("bot", "match scene, playing against the bot after nobody came", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.Playing && ManagerOf(game)!.isBot, clock, service);
        }, MeasuredFrames: 6_000),
        new("playing", "match scene, two players in a room, both layouts in, play begun", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 23, frameTime);
            return new SceneRig(game, [other], () => StatusOf(game) == StatusGame.Playing && StatusOf(other) == StatusGame.Playing, clock, service,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }),
        new("end", "match scene, the match played to its end by both, the end panel shown", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime, Autoplay);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 23, frameTime, Autoplay);
            return new SceneRig(game, [other], () => ManagerOf(game)?.Result is not null && ManagerOf(other)?.Result is not null, clock, service,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }),
    ];

    // Both players pick as a person would and then stay on the end panel.
    private static readonly AutoPlaySettings Autoplay = new() { LookAtResultSeconds = 1e6f };

    private static (SteppedClock Clock, InMemoryRoomService Service) Service()
    {
        var clock = new SteppedClock();
        return (clock, new InMemoryRoomService(time: clock));
    }

    // The send interval of the desktop's client, on the games' own clock.
    private static RoomClientOptions RealSendRate(SteppedClock clock) => new() { Time = clock };

    private static GameManager? ManagerOf(SceneGame game) => game.Runtime.Instances.Get<GameManager>();

    private static StatusGame? StatusOf(SceneGame game) => ManagerOf(game)?.statusGame;
}
