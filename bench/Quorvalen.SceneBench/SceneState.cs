namespace Quorvalen.SceneBench;

/// <summary>A named state of the game to measure, and how to bring games there (given the frame time). A state
/// that lasts only a while (a search gives way to the bot) is measured over fewer frames: <paramref
/// name="WarmUpFrames"/> after reaching it, then <paramref name="MeasuredFrames"/>, and it must still hold after them.</summary>
public sealed record SceneState(string Name, string Description, Func<double, SceneRig> Open, int WarmUpFrames = 3_000, int MeasuredFrames = 20_000);
