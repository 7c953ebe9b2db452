using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;

namespace Quorvalen.Desktop.Ads;

/// <summary>The shared house video: a countdown the player can close early (no reward) or watch to the end (reward).</summary>
internal sealed class HouseRewardedVideo(HouseAdClient client) : IRewardedVideoAd
{
    /// <summary>What the house video reports; the game grants its own fixed amount.</summary>
    public static readonly AdReward Reward = new("helps", 2);

    private OtherGame? game;
    private bool loading;
    private bool playing;

    public event Action? Loaded;

    public event Action? Opening;

    public event Action<AdReward>? Rewarded;

    public event Action<string>? FailedToLoad;

    public event Action? Closed;

    public bool IsLoaded => game is not null;

    public void Load(AdRequest request, string unitId)
    {
        if (loading || game is not null || playing)
            return;
        loading = true;
        client.SimulateLoad(
            g =>
            {
                loading = false;
                game = g;
                Loaded?.Invoke();
            },
            reason =>
            {
                loading = false;
                FailedToLoad?.Invoke(reason);
            });
    }

    public void Show()
    {
        if (game is null || playing)
            return;
        var shown = game;
        game = null;
        playing = true;
        Opening?.Invoke();
        client.Overlay.PlayVideo(shown, client.Settings.VideoSeconds,
            () => Rewarded?.Invoke(Reward),
            () =>
            {
                playing = false;
                Closed?.Invoke();
            });
    }
}
