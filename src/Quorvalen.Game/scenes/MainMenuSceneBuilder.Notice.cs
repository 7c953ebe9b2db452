using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

public sealed partial class MainMenuSceneBuilder
{
    // Between the play button and the cross-promotion card, below the side buttons so that a portrait window has
    // room for it too; three short lines.
    private static readonly Vector2 NoticePosition = new(0, -140);
    private static readonly Vector2 NoticeSize = new(600, 84);
    private const float NoticeFontSize = 16f;

    private static void BuildProfileNotice(GameObject canvas, MainMenuManager m)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Element(canvas, "ProfileNotice", centre, NoticePosition, NoticeSize, centre);
        UiKit.Image(panel, UiKit.Pill("profile-notice", Theme.PanelDark, NoticeSize, 0.25f, Theme.Danger.WithAlpha(0.7f), 0.02f), Color4.White);
        m.profileNoticeText = UiKit.StretchedText(panel, "Text", "", NoticeFontSize, Theme.Text, left: 16, bottom: 8, right: 16, top: 8);
        m.profileNotice = panel;
        panel.SetActive(false);
    }
}
