namespace Quorvalen.SceneBench;

/// <summary>A named state of the game to measure, and how to bring games there (given the frame time). A state
/// that lasts only a while (a search gives way to the bot) is measured over fewer frames: <paramref
/// name="WarmUpFrames"/> after reaching it, then <paramref name="MeasuredFrames"/>, and it must still hold after them.
/// In a <paramref name="Refereed"/> state the in-process service's referee runs each match, and what the service
/// allocates is the server's, given apart: the figures checked are the players' alone.</summary>
public sealed record SceneState(string Name, string Description, Func<double, SceneRig> Open, int WarmUpFrames = 3_000, int MeasuredFrames = 20_000, bool Refereed = false);
