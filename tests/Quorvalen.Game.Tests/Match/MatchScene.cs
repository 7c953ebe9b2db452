using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Match;

/// <summary>One headless game showing the match scene, with its own store and, optionally, a room client.</summary>
internal sealed class MatchScene
{
    private MatchScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public GameManager Gm => Runtime.Instances.Get<GameManager>() ?? throw new InvalidOperationException("No match controller.");

    public PlayerProfile Profile => PlayerProfile.Of(Runtime);

    /// <summary>
    /// Builds the engine and store (<paramref name="store"/>, else a fresh one in memory), lets <paramref name="arrange"/>
    /// fill the store and <paramref name="services"/> add to the engine's services, then opens the match scene (no frame
    /// run yet). The profile has seen the how-to-play guide unless <paramref name="arrange"/> says otherwise.
    /// </summary>
    public static MatchScene Open(Action<PlayerProfile>? arrange = null, IRoomClient? client = null, int width = 1280, int height = 720, int seed = 7, AutoPlaySettings? autoplay = null, float bottomInset = 0f, ISettingsStore? store = null, Action<GameRuntime>? services = null)
    {
        var runtime = new GameRuntime(store ?? new InMemorySettingsStore(), seed);
        runtime.SetScreenSize(width, height);
        var profile = PlayerProfile.Of(runtime);
        profile.RunFirstRunSetupWithoutMenu(runtime.Random);
        profile.GuideSeen = true;
        arrange?.Invoke(profile);
        if (client is not null)
        {
            runtime.Services.SetRoomClient(client);
            if (client is IFrameDispatcher dispatcher)
                runtime.AddDispatcher(dispatcher);
        }

        if (autoplay is not null)
            runtime.Services.Set(autoplay);
        if (bottomInset > 0)
            runtime.Services.Set(new ScreenInsets { Bottom = bottomInset });
        services?.Invoke(runtime);
        GameScenes.RegisterAll(runtime);
        var host = new HeadlessHost(runtime);
        runtime.LoadSceneNow(GameScenes.GamePlay);
        return new MatchScene(host);
    }

    public GameObject Find(string name) =>
        Runtime.Scenes.Active.FindByName(name) ?? throw new InvalidOperationException($"No object named {name}.");
}
