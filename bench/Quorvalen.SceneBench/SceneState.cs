namespace Quorvalen.SceneBench;

/// <summary>A named state of the game to measure, and how to bring games there (given the frame time).</summary>
public sealed record SceneState(string Name, string Description, Func<double, SceneRig> Open);
