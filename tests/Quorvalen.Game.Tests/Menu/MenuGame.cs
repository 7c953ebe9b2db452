using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

/// <summary>One headless game opened at a chosen scene, with its own store, a scriptable ad client and a clock the test sets.</summary>
internal sealed class MenuGame
{
    private MenuGame(HeadlessHost host, FakeAdClient ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }

    public FakeAdClient Ads { get; }

    public GameRuntime Runtime => Host.Runtime;

    public PlayerProfile Profile => PlayerProfile.Of(Runtime);

    /// <summary>The local clock the game reads; tests move it.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 23, 10, 30, 0, DateTimeKind.Local);

    public MainMenuManager Menu => Runtime.Instances.Get<MainMenuManager>() ?? throw new InvalidOperationException("Not in the menu.");

    public AdManager AdManager => Runtime.Instances.Get<AdManager>() ?? throw new InvalidOperationException("No ad manager.");

    public RecordingPlatformActions Platform => (RecordingPlatformActions)Runtime.Platform;

    /// <summary>
    /// Fills the store (<paramref name="store"/>, else an empty one) with <paramref name="arrange"/>, starts the run as
    /// the host does, then opens <paramref name="scene"/> and runs one frame.
    /// </summary>
    public static MenuGame Open(string scene = GameScenes.MainMenu, Action<PlayerProfile>? arrange = null, int seed = 11, double frameTime = 1.0 / 60.0, ISettingsStore? store = null)
    {
        var runtime = new GameRuntime(store ?? new InMemorySettingsStore(), seed);
        var ads = new FakeAdClient();
        var game = new MenuGame(new HeadlessHost(runtime, frameTime), ads);
        runtime.Time.LocalNow = () => game.Now;
        runtime.Services.Set<Quorvalen.Game.Platform.IAdClient>(ads);
        arrange?.Invoke(PlayerProfile.Of(runtime));
        ProfileNotices.AtRunStart(runtime);
        GameScenes.RegisterAll(runtime);
        runtime.LoadSceneNow(scene);
        game.Host.Step();
        return game;
    }

    public GameObject Find(string name) =>
        Runtime.Scenes.Active.FindByName(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public void Press(string name)
    {
        Host.Press(name);
        Host.Step();
    }

    /// <summary>Runs until the entry animation and the opening fade are over.</summary>
    public void Settle() => Host.RunFor(2.5);

    /// <summary>A finished profile: set up, named, dialog answered.</summary>
    public static void Named(PlayerProfile p)
    {
        p.FirstCreateDatabase = true;
        p.Elo = PlayerProfile.StartingElo;
        p.CurrentHelp = PlayerProfile.StartingHelps;
        p.NamePlayer = "Ada";
        p.FirstEntername = true;
    }
}
