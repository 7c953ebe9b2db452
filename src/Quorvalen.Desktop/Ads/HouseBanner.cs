/*
 * Loads a house game through the client's simulated load and puts it on the client's overlay. Load
 * and Show may come in either order, because the loaded game and the wish to show it are kept
 * separately and the banner appears once both are there. Destroy is final: afterwards Load and
 * Show do nothing.
 */
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Ads;

/// <summary>A house banner across the bottom of the window.</summary>
internal sealed class HouseBanner(HouseAdClient client, AdSize size, AdPosition position) : IBannerAd
{
    private OtherGame? game;
    private bool destroyed;
    private bool shown;

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public AdSize Size => size;

    public AdPosition Position => position;

    public void Load(AdRequest request)
    {
        if (destroyed)
            return;
        client.SimulateLoad(
            g =>
            {
                // The pending load is not cancelled by Destroy, so a late answer is dropped here.
                if (destroyed)
                    return;
                game = g;
                if (shown)
                    client.Overlay.ShowBanner(this, g);
                Loaded?.Invoke();
            },
            reason =>
            {
                if (!destroyed)
                    FailedToLoad?.Invoke(reason);
            });
    }

    public void Show()
    {
        if (destroyed)
            return;
        shown = true;
        if (game is not null)
            client.Overlay.ShowBanner(this, game);
    }

    public void Hide()
    {
        shown = false;
        client.Overlay.HideBanner(this);
    }

    public void Destroy()
    {
        destroyed = true;
        Hide();
        Loaded = null;
        FailedToLoad = null;
    }
}
