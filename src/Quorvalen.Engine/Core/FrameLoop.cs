namespace Quorvalen.Engine;

/// <summary>
/// The order of one frame, the only place it is written down:
/// <list type="number">
/// <item>the clocks advance by the real time that passed (game time through the time scale);</item>
/// <item>network dispatch: everything received since the last frame is handed to the game;</item>
/// <item>input: the interface is laid out, then presses, Escape and typing are delivered;</item>
/// <item>start calls of components about to run their first frame;</item>
/// <item>per-frame calls;</item>
/// <item>timed sequences whose waits have ended;</item>
/// <item>physics steps due by game time, with their contact reports;</item>
/// <item>removals asked for during the frame, then a scene load asked for during it;</item>
/// <item>drawing: the draw list the host paints.</item>
/// </list>
/// </summary>
public static class FrameLoop
{
    internal static void Run(GameRuntime rt, double realSeconds)
    {
        rt.Time.Advance(realSeconds);
        rt.RunDispatchers();
        rt.Ui.Layout();
        rt.Input.Process();
        rt.RunStarts();
        rt.RunUpdates();
        rt.Sequences.Step();
        rt.Physics.Advance(rt.Time.DeltaTime);
        rt.ApplyRemovalsAndLoads();
        if (rt.BuildsDrawList)
        {
            rt.Ui.Layout();
            rt.BuildDrawList();
        }
    }
}
