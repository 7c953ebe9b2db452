using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>Registers the game's scenes in build order and names the scene a fresh start opens.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenuScene";
    public const string GamePlay = "GamePlayScene";

    /// <summary>The scene the program opens when none is asked for.</summary>
    public const string StartScene = Splash;

    /// <summary>Registers every scene, the registration order being the build index, and the game's sound and notices,
    /// which serve every scene.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        Sound.GameAudio.Install(runtime);
        NoticeToast.Listen(runtime);
        runtime.Scenes.Register(new SplashSceneBuilder());
        runtime.Scenes.Register(new MainMenuSceneBuilder());
        runtime.Scenes.Register(new GamePlaySceneBuilder());
    }
}
