using Quorvalen.Engine;

namespace Quorvalen.Game.Tests.Board.Support;

/// <summary>A scene whose objects a test builds inline.</summary>
public sealed class DelegateScene(string name, Action<GameRuntime, Scene> build) : ISceneBuilder
{
    public string SceneName { get; } = name;

    public void Build(GameRuntime runtime, Scene scene) => build(runtime, scene);
}
