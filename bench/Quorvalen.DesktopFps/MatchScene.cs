using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// The match scene as a player first sees it: the first-run profile in place, no room client (so the status
/// line shows the client's state), the window's size; and a renderer set up as the window host sets it up.
/// </summary>
internal static class MatchScene
{
    public static GameRuntime Open()
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed: 1);
        GameScenes.RegisterAll(runtime);
        PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        // The match is measured, not the guide a first match opens with.
        PlayerProfile.Of(runtime).GuideSeen = true;
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.LoadSceneNow(GameScenes.GamePlay);
        return runtime;
    }

    public static RaylibRenderer NewRenderer(EngineLog log, bool screenByteOrder = true)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        return new RaylibRenderer(FontSet.Load(FontLocator.FindBold(env), log), FontSet.Load(FontLocator.FindRegular(env) ?? FontLocator.FindBold(env), log))
        {
            ScreenByteOrder = screenByteOrder,
        };
    }
}
