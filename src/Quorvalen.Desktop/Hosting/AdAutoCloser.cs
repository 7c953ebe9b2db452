using Quorvalen.Desktop.Ads;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// With --autoplay, closes a house ad in front of the game by pressing its close button, as a player would, so
/// the automatic player's presses reach the game again. Runs in the frame's dispatch step.
/// </summary>
public sealed class AdAutoCloser(GameRuntime runtime) : IFrameDispatcher
{
    /// <summary>Seconds an ad stays in view before it is closed.</summary>
    public const double LookSeconds = 0.6;

    private double shownSince = -1;

    public void DispatchPending()
    {
        var overlay = Overlay();
        var open = overlay is not null && (overlay.InterstitialOpen || overlay.VideoPlaying);
        if (!open)
        {
            shownSince = -1;
            return;
        }

        var now = runtime.Time.RealTime;
        if (shownSince < 0)
            shownSince = now;
        if (now - shownSince < LookSeconds)
            return;
        var close = overlay!.InterstitialOpen ? overlay.InterstitialClose : overlay.VideoClose;
        if (close.GameObject.GetComponent<RectTransform>() is not { ScreenRect.Width: > 0 } rt)
            return;
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, rt.ScreenRect.Center));
        runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, rt.ScreenRect.Center));
        runtime.Log.Info("Autoplay: close the " + (overlay.InterstitialOpen ? "interstitial" : "video"));
        shownSince = now;
    }

    private HouseAdOverlay? Overlay()
    {
        var roots = runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponent<HouseAdOverlay>() is { } overlay)
                return overlay;
        }

        return null;
    }
}
