/*
 * Plays two autoplaying games against each other through an in-memory room service and saves
 * pictures of chosen moments from either side. Run opens both games, then alternates between
 * stepping them until a condition holds, disturbing the match (a cut client, a lost server) and
 * drawing one game into the window. The stages build on one another, so the first wait that runs
 * out ends the run. Everything moves in steps of one frame, and the raylib window must already be
 * open.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;
using Quorvalen.Rooms.Referee;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// Pictures of a refereed match's moments, drawn in the window as the game draws them: the opponent reconnecting,
/// this device reconnecting, the match taken back, a match not counted after its server was lost, and the end panel
/// with the opponent's layout shown. Two games play through rooms in this process on a clock that follows their frames.
/// </summary>
internal static class RefereeShots
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Returns the number of pictures that could not be saved, so 0 is success, or 1 as soon as an
    /// awaited moment does not come.
    /// </summary>
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        using var renderer = MatchScene.NewRenderer(new EngineLog());
        // This clock moves only when Step advances it, so the service's time follows frames, not
        // wall time: 60 steps are one second however long drawing takes.
        var clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        using var rooms = new InMemoryRoomService(time: clock, referees: new MatchRefereeFactory());
        var (a, ga) = Open(rooms, "ALICE", 1012, 11);
        var (b, gb) = Open(rooms, "BOB", 987, 23);
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                ga.RunFrame(Frame);
                // The second game stands still while the first one's manager is at Nothing; it
                // does run while the first has no manager at all.
                if (Gm(ga) is not { statusGame: StatusGame.Nothing })
                    gb.RunFrame(Frame);
                clock.Advance(TimeSpan.FromSeconds(Frame));
            }
        }

        bool Until(Func<bool> condition, double seconds)
        {
            // The limit is game time: 2 seconds allow about 120 steps. The condition is tested
            // before each step, so one that already holds costs no frame.
            for (var i = 0; i < seconds / Frame && !condition(); i++)
                Step();
            return condition();
        }

        var failed = 0;
        void Shot(GameRuntime runtime, string name)
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            // The capture comes before EndDrawing, which swaps the buffers. No game is stepped
            // here, so taking a picture uses no game time.
            var error = ScreenCapture.SavePng(Path.Combine(folder, name));
            Raylib.EndDrawing();
            Console.WriteLine(error ?? "saved " + Path.Combine(folder, name));
            failed += error is null ? 0 : 1;
        }

        // Waits for the second game to be choosing its move, so the cut below hits the player
        // whose turn it is.
        if (!Until(() => Gm(ga)?.statusGame == StatusGame.Playing && Gm(ga)!.numberTurnGame >= 6 && Gm(gb)!.turnGame == TurnGame.YourTurn && Gm(gb)!.statusTurnGame == StatusTurnGame.Choosing, 600))
            return Fail("no match under way");
        rooms.Cut(b);
        Step(3);
        Shot(gb, "this-device-reconnecting.png");
        Until(() => Gm(ga)!.Notices.ReconnectTitle is not null, 2);
        Step(20);
        Shot(ga, "opponent-reconnecting.png");
        if (!Until(() => Gm(gb)!.Notices.ReconnectTitle is null && Gm(ga)!.Notices.ReconnectTitle is null, 30))
            return Fail("not taken back");
        Step(90);
        Shot(gb, "match-resumed.png");

        if (!Until(() => Gm(ga)!.Result is not null && Gm(gb)!.Result is not null, 1500))
            return Fail("no end");
        var loser = Gm(ga)!.Result == "lose" ? ga : gb;
        Step(30);
        Shot(loser, "end-panel.png");
        Gm(loser)!.End.ToggleShowBoard();
        Step(2);
        Shot(loser, "end-opponent-layout-shown.png");

        // The next match, both back from the menu, and its server lost mid-match.
        var ended = (Gm(ga), Gm(gb));
        Gm(ga)!.End.ButtonBackMainMenu();
        Gm(gb)!.End.ButtonBackMainMenu();
        // Comparing with the managers of the ended match keeps those from being taken for the new
        // one.
        if (!Until(() => Gm(ga) is { statusGame: StatusGame.Playing } x && x != ended.Item1 && Gm(gb) is { statusGame: StatusGame.Playing } y && y != ended.Item2 && x.numberTurnGame >= 3, 900))
            return Fail("no second match");
        rooms.LoseServer();
        if (!Until(() => Gm(ga)!.Notices.Notice == NoticeKind.NotCounted, 60))
            return Fail("not told");
        Step(20);
        Shot(ga, "not-counted-after-server-loss.png");
        return failed;

        int Fail(string why)
        {
            Console.Error.WriteLine("shots: " + why);
            Shot(ga, "failed-a.png");
            Shot(gb, "failed-b.png");
            return 1;
        }
    }

    /// <summary>
    /// Looked up at each call because a new match brings a new manager; null when the runtime has
    /// none.
    /// </summary>
    private static GameManager? Gm(GameRuntime runtime) => runtime.Instances.Get<GameManager>();

    private static (RoomClient Client, GameRuntime Runtime) Open(InMemoryRoomService rooms, string name, int elo, int seed)
    {
        var client = rooms.CreateClient();
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed);
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var profile = PlayerProfile.Of(runtime);
        profile.RunFirstRunSetupWithoutMenu(runtime.Random);
        profile.NamePlayer = name;
        profile.Elo = elo;
        // The client is both registered as a service and added as a dispatcher before the scene
        // loads, so the scene finds it in place.
        runtime.Services.SetRoomClient(client);
        runtime.AddDispatcher(client);
        runtime.Services.Set(new AutoPlaySettings { LookAtResultSeconds = 600 });
        GameScenes.RegisterAll(runtime);
        runtime.LoadSceneNow(GameScenes.GamePlay);
        return (client, runtime);
    }
}
