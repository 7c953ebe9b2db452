namespace Quorvalen.Game.Platform;

/// <summary>
/// Present among the engine's services when the run has no screen (--headless): nothing it shows reaches a person,
/// so nothing waits for one to read it (the how-to-play guide before a first match is not shown).
/// </summary>
public sealed class HeadlessRun
{
}
