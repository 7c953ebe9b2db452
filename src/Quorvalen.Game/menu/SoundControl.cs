using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Menu;

/// <summary>
/// The menu's sound setting: quieter and louder in tenths, and the middle to mute or unmute (as M does anywhere).
/// Its label follows the player's state, however it was changed; a frame in which nothing changed compares two values.
/// </summary>
public sealed class SoundControl : Component
{
    /// <summary>The label showing the volume or that the sound is off; set in the scene.</summary>
    public UIText? valueText;

    public const string OffLabel = "OFF";

    private ISoundPlayer? player;
    private float shownVolume = -1f;
    private bool shownMuted;

    protected override void Start()
    {
        player = Runtime.Services.Get<ISoundPlayer>();
        Refresh();
    }

    protected override void Update()
    {
        if (player is not null && (player.Volume != shownVolume || player.Muted != shownMuted))
            Refresh();
    }

    public void ToggleMute() => GameAudio.ToggleMute(Runtime);

    public void Quieter() => GameAudio.SetVolume(Runtime, PlayerProfile.Of(Runtime).SoundVolume - 1);

    public void Louder() => GameAudio.SetVolume(Runtime, PlayerProfile.Of(Runtime).SoundVolume + 1);

    /// <summary>The label for a volume of <paramref name="tenths"/>, or for the sound turned off.</summary>
    public static string Label(int tenths, bool muted) =>
        muted ? OffLabel : (tenths * 10).ToString(CultureInfo.InvariantCulture) + " %";

    private void Refresh()
    {
        if (player is null)
            return;
        shownVolume = player.Volume;
        shownMuted = player.Muted;
        if (valueText is not null)
            valueText.Text = Label(PlayerProfile.Of(Runtime).SoundVolume, shownMuted);
    }
}
