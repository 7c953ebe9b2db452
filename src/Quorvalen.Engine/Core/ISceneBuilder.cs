namespace Quorvalen.Engine;

/// <summary>Builds a scene's objects, their hierarchy and their scene references in code.</summary>
public interface ISceneBuilder
{
    /// <summary>The name the scene is loaded by.</summary>
    string SceneName { get; }

    /// <summary>Creates the scene's objects; runs inside the engine with the new scene active.</summary>
    void Build(GameRuntime runtime, Scene scene);
}
