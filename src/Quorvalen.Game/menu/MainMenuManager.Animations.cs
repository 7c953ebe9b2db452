/*
 * Runs the menu's timed motion as sequences that advance once a frame. Start launches the opening
 * fade and the controls' slide-in side by side; the first press of play launches the closing fade,
 * which ends by loading the match. Elapsed time over duration goes to Lerp, whose clamp absorbs
 * the overrun. The entryAnimation handle, set in Start and emptied here, lets MenuAutoPlayer wait
 * for the slide-in.
 */
using System.Collections;
using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

public sealed partial class MainMenuManager
{
    /// <summary>Seconds of each scene fade.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>Extra seconds a fade or stage runs past its end, so its last frame lands on the end value.</summary>
    public const float Overrun = 0.1f;

    public const float HelpPanelFrom = 200f;
    public const float HelpPanelTo = -27.7f;
    public const float ProfilePanelsFrom = 150f;
    public const float ProfilePanelsTo = -9f;
    public const float WatchAdsFrom = -200f;
    public const float WatchAdsTo = 76.3f;
    public const float SideButtonsFrom = 200f;
    public const float SideButtonsTo = -52.4f;

    /// <summary>
    /// With an overrun each, the stages need at least 1.4 seconds (1.1 + 3 × 0.1), so they normally
    /// end while the opening fade still runs.
    /// </summary>
    private const float Stage1Seconds = 0.4f;
    private const float Stage2Seconds = 0.3f;
    private const float Stage3Seconds = 0.4f;

    private IEnumerator OpeningFade()
    {
        var t = 0f;
        while (t <= FadeSeconds + Overrun)
        {
            t += Runtime.Time.DeltaTime;
            SetOverlay(Lerp(1f, 0f, t / FadeSeconds));
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator ClosingFade()
    {
        // The overlay now takes presses, so nothing behind it reacts while the match loads.
        if (transtationImage is not null)
            transtationImage.RaycastTarget = true;
        var t = 0f;
        while (true)
        {
            t += Runtime.Time.DeltaTime;
            SetOverlay(Lerp(0f, 1f, t / FadeSeconds));
            // Tested after drawing but before yielding, so the load follows in the same frame that
            // set full opacity.
            if (t > FadeSeconds + Overrun)
                break;
            yield return Wait.NextFrame;
        }

        Runtime.Scenes.Load(Scenes.GameScenes.GamePlay);
    }

    private IEnumerator EntryAnimation()
    {
        yield return Stage(Stage1Seconds, k => MoveX(currentHelp, Lerp(HelpPanelFrom, HelpPanelTo, k)));
        yield return Stage(Stage2Seconds, k =>
        {
            // Halfway, at k = 0.5, y is 150 + (-9 - 150) × 0.5 = 70.5.
            var y = Lerp(ProfilePanelsFrom, ProfilePanelsTo, k);
            MoveY(namePlayer, y);
            MoveY(elo, y);
            MoveY(winLose, y);
        });
        yield return Stage(Stage3Seconds, k =>
        {
            MoveX(watchAds, Lerp(WatchAdsFrom, WatchAdsTo, k));
            var x = Lerp(SideButtonsFrom, SideButtonsTo, k);
            MoveX(moreGame, x);
            MoveX(ranking, x);
        });
        entryAnimation = default;
    }

    /// <summary>
    /// Passes apply a fraction that exceeds 1 during the overrun: a 0.4 second stage ends above
    /// 1.25, so apply has to clamp, as Lerp does.
    /// </summary>
    private IEnumerator Stage(float duration, Action<float> apply)
    {
        var t = 0f;
        while (t <= duration + Overrun)
        {
            t += Runtime.Time.DeltaTime;
            apply(t / duration);
            yield return Wait.NextFrame;
        }
    }

    private void SetOverlay(float opacity)
    {
        if (transtationImage is not null)
            transtationImage.Color = new Color4(0f, 0f, 0f, opacity);
    }

    /// <summary>
    /// Keeps y as it was; an unassigned object or one without a RectTransform is skipped.
    /// </summary>
    private static void MoveX(GameObject? o, float x)
    {
        if (o?.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }

    private static void MoveY(GameObject? o, float y)
    {
        if (o?.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
    }

    /// <summary>a + (b − a) × k with k held to 0..1.</summary>
    public static float Lerp(float a, float b, float k) => a + (b - a) * Math.Clamp(k, 0f, 1f);
}
