using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>The menu's notices about the stored profile: shown once each, and kept for the rest of the visit.</summary>
public sealed partial class MainMenuManager
{
    // Scene references.
    public GameObject? profileNotice;
    public UIText? profileNoticeText;

    private ProfileNotices? notices;

    // Also every frame: saving can start failing while the menu is open.
    private void ShowProfileNotices()
    {
        if (profileNoticeText is null)
            return;
        notices ??= ProfileNotices.Of(Runtime);
        notices.Watch(Runtime.Settings);
        if (!notices.Any)
            return;
        var lines = notices.Take();
        profileNoticeText.Text = profileNoticeText.Text.Length == 0 ? string.Join('\n', lines) : profileNoticeText.Text + "\n" + string.Join('\n', lines);
        profileNotice?.SetActive(true);
    }
}
