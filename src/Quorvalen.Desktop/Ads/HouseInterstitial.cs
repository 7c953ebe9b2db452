/*
 * Holds at most one loaded game, which Show takes and hands to the client's overlay. One round
 * runs Load, Loaded, Show, Opening, Closed, and another show needs a new Load. Destroy ends this
 * for good and drops the handlers.
 */
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Ads;

/// <summary>A full-window house ad with a close button.</summary>
internal sealed class HouseInterstitial(HouseAdClient client) : IInterstitialAd
{
    private OtherGame? game;
    private bool destroyed;
    private bool loading;

    public event Action? Loaded;

    public event Action? Opening;

    public event Action<string>? FailedToLoad;

    public event Action? Closed;

    public bool IsLoaded => game is not null && !destroyed;

    public void Load(AdRequest request)
    {
        // One load at a time, and none while a loaded game still waits to be shown.
        if (destroyed || loading || game is not null)
            return;
        loading = true;
        client.SimulateLoad(
            g =>
            {
                loading = false;
                if (destroyed)
                    return;
                game = g;
                Loaded?.Invoke();
            },
            reason =>
            {
                loading = false;
                if (!destroyed)
                    FailedToLoad?.Invoke(reason);
            });
    }

    public void Show()
    {
        if (!IsLoaded)
            return;
        var shown = game!;
        // An interstitial is shown once; it must be loaded again for another show.
        game = null;
        Opening?.Invoke();
        // The lambda reads Closed when the ad closes, not now, so a Destroy in between silences
        // it.
        client.Overlay.ShowInterstitial(shown, () => Closed?.Invoke());
    }

    public void Destroy()
    {
        destroyed = true;
        game = null;
        Loaded = null;
        Opening = null;
        FailedToLoad = null;
        Closed = null;
    }
}
