/*
 * Holds the table of scene states the bench can measure; each row pairs a name and description
 * with a function that opens the state for a given frame time. That function makes a room service
 * on a clock advanced by hand, one or two SceneGame copies on it, and a SceneRig that receives the
 * games, a test for the state being reached, and the call that advances time. The refereed rows
 * use RefereedService, which brings its own Advance, instead of the clock and in-memory service
 * made by Service(). The helpers at the end read a game's manager and status for those tests.
 */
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
    /// <summary>
    /// The rows only hold functions, which matters for order: static fields are initialised from
    /// top to bottom, so Autoplay and RefereedAutoplay below are still null while this list is
    /// built. The functions read them later, when a row is opened. A row that read them directly
    /// would get null.
    /// </summary>
    public static IReadOnlyList<SceneState> All { get; } =
    [
        new("menu", "main menu, first run, as a player opens it", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.MainMenu, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            // This scene is recognised by its active name, since the other tests depend on a match
            // manager's status.
            return new SceneRig(game, [], () => game.Runtime.Scenes.Active.Name == GameScenes.MainMenu, clock.Advance, service);
        }),
        new("searching", "match scene, alone in a room, waiting for an opponent", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            // The 360 warm-up and 480 measured frames make 840, which is 14 s at 1/60 s a frame
            // and so ends before the earliest bot at 15 s. At 1/50 s they would take 16.8 s and
            // could run into the bot's arrival.
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.SearchingForPlayer, clock.Advance, service);
        }, WarmUpFrames: 360, MeasuredFrames: 480), // pieces placed within 2.5 s and the first ping (5 s) answered; the bot comes after 15 to 20 s
        new("bot", "match scene, playing against the bot after nobody came", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            // The ! holds because the status test comes first: with no manager the status is null,
            // the comparison is false, and isBot is not reached.
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.Playing && ManagerOf(game)!.isBot, clock.Advance, service);
        }, MeasuredFrames: 6_000),
        new("playing", "match scene, two players in a room, both layouts in, play begun", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime);
            // The second game shares the service and clock, so both can meet in one room, but has
            // its own client and its own seed.
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 23, frameTime);
            return new SceneRig(game, [other], () => StatusOf(game) == StatusGame.Playing && StatusOf(other) == StatusGame.Playing, clock.Advance, service,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }),
        new("end", "match scene, the match played to its end by both, the end panel shown", frameTime =>
        {
            var (clock, service) = Service();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 11, frameTime, Autoplay);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(RealSendRate(clock)), seed: 23, frameTime, Autoplay);
            // The ?. makes one test cover both a manager that does not exist yet and a match
            // without a result.
            return new SceneRig(game, [other], () => ManagerOf(game)?.Result is not null && ManagerOf(other)?.Result is not null, clock.Advance, service,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }),
        new("refereed-searching", "match scene, alone in a refereed room (game version 2, the service's referee), waiting for an opponent", frameTime =>
        {
            var service = new RefereedService();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(), seed: 11, frameTime);
            // The status alone would also be reached in an ordinary room, so the seat is asked as
            // well whether the room is refereed.
            return new SceneRig(game, [], () => StatusOf(game) == StatusGame.SearchingForPlayer && IsRefereedRoom(game), service.Advance, service.Rooms);
        }, WarmUpFrames: 360, MeasuredFrames: 480, Refereed: true),
        new("refereed", "match scene, two players in a refereed match playing by themselves: marks, turns' ends, reveals, pieces found", frameTime =>
        {
            var service = new RefereedService();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(), seed: 11, frameTime, RefereedAutoplay);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(), seed: 23, frameTime, RefereedAutoplay);
            // Warm-up and measurement make 7,200 frames, 120 s at 1/60 s a frame, which the match
            // has to outlast; RefereedAutoplay's slow picks are there for that.
            return new SceneRig(game, [other], () => IsRefereedPlay(game) && IsRefereedPlay(other), service.Advance, service.Rooms,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }, WarmUpFrames: 1_200, MeasuredFrames: 6_000, Refereed: true),
        new("refereed-end", "match scene, a refereed match played to its end by both, the end panel shown", frameTime =>
        {
            var service = new RefereedService();
            var game = new SceneGame(GameScenes.GamePlay, service.CreateClient(), seed: 11, frameTime, Autoplay);
            var other = new SceneGame(GameScenes.GamePlay, service.CreateClient(), seed: 23, frameTime, Autoplay);
            return new SceneRig(game, [other], () => ManagerOf(game) is { isRefereed: true, Result: not null } && ManagerOf(other)?.Result is not null, service.Advance, service.Rooms,
                othersStart: () => StatusOf(game) != StatusGame.Nothing);
        }, Refereed: true),
    ];

    // Both players pick as a person would and then stay on the end panel.
    private static readonly AutoPlaySettings Autoplay = new() { LookAtResultSeconds = 1e6f };

    // As slow as a person, so that a match lasts past the frames measured: a turn's end, its reveal and the pieces
    // found whole come many times in them.
    private static readonly AutoPlaySettings RefereedAutoplay = new() { MinDelay = 1.5f, MaxDelay = 3f, EndTurnEarlyChance = 0.02f, LookAtResultSeconds = 1e6f };

    /// <summary>
    /// The pattern is false for a null manager, so this can be asked from the first frame on.
    /// </summary>
    private static bool IsRefereedPlay(SceneGame game) => ManagerOf(game) is { isRefereed: true, statusGame: StatusGame.Playing };

    private static bool IsRefereedRoom(SceneGame game) => game.Runtime.Services.Get<Quorvalen.Game.Platform.IRefereedSeat>() is { IsRefereed: true };

    /// <summary>
    /// Gives each opened state a new clock and service, so no room or time carries over from one
    /// state to another.
    /// </summary>
    private static (SteppedClock Clock, InMemoryRoomService Service) Service()
    {
        // One clock instance has to reach the service, the client options and the rig's Advance;
        // with separate clocks, the service and its clients would disagree on the time.
        var clock = new SteppedClock();
        return (clock, new InMemoryRoomService(time: clock));
    }

    // The send interval of the desktop's client, on the games' own clock.
    private static RoomClientOptions RealSendRate(SteppedClock clock) => new() { Time = clock };

    /// <summary>
    /// Looked up on each call and not kept, because the manager is absent until the match scene has
    /// made it.
    /// </summary>
    private static GameManager? ManagerOf(SceneGame game) => game.Runtime.Instances.Get<GameManager>();

    /// <summary>
    /// Null while there is no manager. A null status equals no StatusGame value, so == tests are
    /// then false and != tests true.
    /// </summary>
    private static StatusGame? StatusOf(SceneGame game) => ManagerOf(game)?.statusGame;
}
