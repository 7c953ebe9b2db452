using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.SceneBench;

/// <summary>One headless copy of the game as the program sets it up: first-run profile, room client, every scene
/// registered; given autoplay settings, it plays by itself.</summary>
public sealed class SceneGame
{
    public SceneGame(string scene, IRoomClient client, int seed, double frameTime, AutoPlaySettings? autoplay = null)
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed);
        Host = new HeadlessHost(runtime, frameTime);
        runtime.Services.SetRoomClient(client);
        if (autoplay is not null)
            runtime.Services.Set(autoplay);
        if (client is IFrameDispatcher dispatcher)
            runtime.AddDispatcher(dispatcher);
        GameScenes.RegisterAll(runtime);
        PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        // The match is measured, not the guide a first match opens with.
        PlayerProfile.Of(runtime).GuideSeen = true;
        runtime.LoadSceneNow(scene);
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;
}
