namespace Quorvalen.Engine.Tests.Support;

/// <summary>A headless game opened on one scene built by the test.</summary>
public static class TestGame
{
    public const string SceneName = "Test";

    /// <summary>Starts a headless game whose first scene is built by <paramref name="build"/>.</summary>
    public static HeadlessHost Open(Action<GameRuntime, Scene> build, params ISceneBuilder[] otherScenes)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new DelegateScene(SceneName, build));
        foreach (var scene in otherScenes)
            host.Runtime.Scenes.Register(scene);
        host.Runtime.LoadSceneNow(SceneName);
        return host;
    }
}
