using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Reporting;
using Quorvalen.Desktop.Settings;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// One run of the game as the command line asked for it: the engine with its stored settings, scenes and
/// launch options, the scene to open, and the end of the run (quit notice, report). Both hosts share it.
/// </summary>
public sealed class GameSession
{
    private readonly RunReport report;

    /// <summary>The name --autoplay types into the name dialog of a profile that has none.</summary>
    public const string AutoplayName = "Autoplayer";

    private readonly RoomClient rooms;
    private readonly TimeProvider wallClock;
    private long startedAt;
    private double? wallSeconds;

    private GameManager? reportedMatch;
    private Task? roomsClosed;
    private Task<bool>? settingsClosed;

    private GameSession(LaunchOptions options, GameRuntime runtime, string startScene, RoomClient rooms, TimeProvider wallClock)
    {
        Options = options;
        Runtime = runtime;
        StartScene = startScene;
        this.rooms = rooms;
        this.wallClock = wallClock;
        report = RunReport.CreateDefault(() => wallSeconds ?? wallClock.GetElapsedTime(startedAt).TotalSeconds, () => ServerWaitSeconds);
    }

    public LaunchOptions Options { get; }

    public GameRuntime Runtime { get; }

    /// <summary>The scene opened first: --scene, else the game's start scene.</summary>
    public string StartScene { get; }

    /// <summary>Contributors of the exit report; later wiring adds its own here.</summary>
    public RunReport Report => report;

    /// <summary>
    /// Builds the engine for <paramref name="options"/>; null with <paramref name="error"/> when the scene is unknown.
    /// <paramref name="rooms"/> makes the room client; by default it follows --server or finds or hosts a local server.
    /// <paramref name="wallClock"/> times the run for the report and gives the local clock its minute (the system clock
    /// unless a test gives one).
    /// </summary>
    public static GameSession? Create(LaunchOptions options, ISettingsStore? settings, out string? error, Func<EngineLog, RoomClient>? rooms = null, TimeProvider? wallClock = null)
    {
        if (options.Report is { } reportPath && RunReport.CannotWrite(reportPath) is { } why)
        {
            error = $"cannot write the report '{reportPath}': {why}";
            return null;
        }

        var runtime = new GameRuntime(seed: options.Seed);
        runtime.Log.Sink = ConsoleLogSink.Write;
        // A link the desktop cannot open is told to the player in a notice, from whichever thread learns it.
        var notices = NoticeQueue.For(runtime);
        runtime.Platform = new DesktopPlatformActions(runtime.Log, tellPlayer: notices.Post);
        runtime.Settings = settings ?? JsonSettingsStore.ForProfile(options.Profile, runtime.Log);
        // The interstitial gap is counted in minutes of the local clock.
        wallClock ??= TimeProvider.System;
        runtime.Time.LocalNow = new LocalClock(wallClock).Now;
        // Kept for the services that read them (the room service takes --server, the turns take --autoplay).
        runtime.Services.Set(options);
        if (options.Autoplay)
            runtime.Services.Set(new AutoPlaySettings());
        if (options.Headless)
            runtime.Services.Set(new HeadlessRun());
        if (options.Friend is { } friend)
            runtime.Services.Set(new FriendLaunch(friend));
        GameScenes.RegisterAll(runtime);

        var scene = options.Scene ?? GameScenes.StartScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            var known = string.Join(", ", runtime.Scenes.Registered.Select(b => b.SceneName));
            error = $"unknown scene '{scene}' (scenes: {known})";
            return null;
        }

        // The client connects only when the match scene asks; with no --server it finds or hosts a local server, but
        // a --fast run keeps to rooms of its own: its clock races the wall clock, and it must not join real players.
        var client = rooms?.Invoke(runtime.Log)
            ?? (options.Fast && options.Server is null
                ? RoomServiceBootstrap.OwnRoomsOnly(runtime.Log.Info)
                : RoomServiceBootstrap.ConnectOrHost(options.Server?.ToString(), runtime.Log.Info));
        runtime.Services.SetRoomClient(client);
        runtime.AddDispatcher(client);

        if (HouseAdSettings.For(options.Ads) is { } ads)
            runtime.Services.Set<IAdClient>(new HouseAdClient(runtime, ads, options.Seed));

        if (options.Autoplay)
        {
            runtime.Services.Set(new MenuAutoPlaySettings
            {
                Name = AutoplayName, Matches = options.Matches, StartsInMatch = scene == GameScenes.GamePlay,
            });
            runtime.AddDispatcher(new AdAutoCloser(runtime));
        }

        error = null;
        return new GameSession(options, runtime, scene, client, wallClock);
    }

    /// <summary>How long the end of the program waits for the last settings to reach the disk.</summary>
    public static readonly TimeSpan SettingsCloseTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Opens the first scene; the host sets the screen size before.</summary>
    public void Start()
    {
        // Before any scene reads the profile: what became of its file, and a match the last run never ended.
        ProfileNotices.AtRunStart(Runtime);
        // The menu runs the first-run set-up. A start straight into the match skips the menu, so the program runs
        // it there, answering the name dialog by its cancel path.
        if (StartScene == GameScenes.GamePlay)
            PlayerProfile.Of(Runtime).RunFirstRunSetupWithoutMenu(Runtime.Random);
        Runtime.LoadSceneNow(StartScene);
        startedAt = wallClock.GetTimestamp();
    }

    /// <summary>True while the room client waits on the server (connecting, joining, creating, leaving). A --fast run
    /// steps these frames no faster than the real pace, each until the answer is there: a reply takes wall time, and
    /// game time racing past it would leave a fast run searching for ever, or skip the bot's wait before the join has
    /// even been answered. So too while the match waits on the other player through the server: a friend who has not
    /// come yet, an answer to REMATCH.</summary>
    public bool WaitsOnRoomService => rooms.AwaitsServer || Runtime.Instances.Get<GameManager>() is { WaitsOnOtherPlayer: true };

    /// <summary>Wall-clock seconds the host spent between frames waiting for the room server's answers (--fast).</summary>
    public double ServerWaitSeconds { get; set; }

    /// <summary>The room client; a host waits on it between frames while <see cref="WaitsOnRoomService"/>.</summary>
    public RoomClient Rooms => rooms;

    /// <summary>Why the run should end after this frame, or null to go on.</summary>
    public RunEnding? EndingAfterFrame(bool stopSignalled)
    {
        WriteReportAtEndPanel();
        if (Options.QuitAfter is { } limit && Runtime.Time.Time >= limit)
            return RunEnding.QuitAfter;
        if (Runtime.QuitRequested)
            return RunEnding.GameQuit;
        return stopSignalled ? RunEnding.Signal : null;
    }

    // A long unattended run keeps its report current at each end panel, not only at exit.
    private void WriteReportAtEndPanel()
    {
        if (Options.Report is null || Runtime.Instances.Get<GameManager>() is not { Result: not null } gm || ReferenceEquals(gm, reportedMatch))
            return;
        reportedMatch = gm;
        try
        {
            report.WriteTo(Options.Report, Runtime, RunEnding.MatchEnded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"Could not write the report {Options.Report}: {e.Message}");
        }
    }

    /// <summary>Sends the quit notice, writes the report and starts the room client's goodbye in the background (the host
    /// closes its window meanwhile); returns the exit code.</summary>
    public int Finish(RunEnding ending)
    {
        wallSeconds = wallClock.GetElapsedTime(startedAt).TotalSeconds;
        Runtime.Log.Info($"Run ends: {ending}");
        Runtime.NotifyQuit();
        // The quit notice may have counted a result: its write is awaited, bounded, before the process ends.
        settingsClosed ??= (Runtime.Settings as JsonSettingsStore)?.CloseAsync(SettingsCloseTimeout) ?? Task.FromResult(true);
        try
        {
            if (Options.Report is null)
                return ExitCodes.Ok;
            try
            {
                report.WriteTo(Options.Report, Runtime, ending);
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Error($"Could not write the report {Options.Report}: {e.Message}");
                return ExitCodes.Failure;
            }
        }
        finally
        {
            _ = CloseRoomsAsync();
        }
    }

    /// <summary>Starts the room client's goodbye on the thread pool, once; the task ends when the goodbye has, within the
    /// client's close time-out, and never faults. The program awaits it before it ends, after the window has closed.</summary>
    public Task CloseRoomsAsync() => roomsClosed ??= Task.Run(() => rooms.DisposeAsync().AsTask());

    /// <summary>What the program awaits after its window has closed: the last settings write and the room client's
    /// goodbye, each within its own time-out. Never faults.</summary>
    public Task ClosedAsync() => Task.WhenAll(settingsClosed ?? Task.FromResult(true), CloseRoomsAsync());
}
