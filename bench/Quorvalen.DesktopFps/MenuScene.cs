using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>The main menu at the window's size: on a fresh profile (the name dialog open) or for a player with a name.</summary>
internal static class MenuScene
{
    public static GameRuntime Open(bool named)
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed: 1);
        GameScenes.RegisterAll(runtime);
        if (named)
            PlayerProfile.Of(runtime).RunFirstRunSetupWithoutMenu(runtime.Random);
        runtime.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.LoadSceneNow(GameScenes.MainMenu);
        return runtime;
    }

    /// <summary>Centre of the play button on screen (it lies inside the turning ring).</summary>
    public static System.Numerics.Vector2 PlayButton(GameRuntime runtime) =>
        runtime.Instances.Get<MainMenuManager>()?.tapToPlay?.GetComponent<RectTransform>()?.ScreenRect.Center ?? default;
}
