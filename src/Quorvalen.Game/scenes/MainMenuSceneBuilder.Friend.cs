/*
 * Builds the menu's entry to playing with a friend: a button in the centre column and the modal
 * screen it leads to. The button only calls the manager's ShowFriendScreen, so it can be built
 * before the screen is. BuildFriendScreen puts a FriendScreen component on the modal's root, fills
 * the card with texts, input and buttons, hands FriendScreen the ones it needs, and finally stores
 * it in the manager's friendScreen.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Scenes;

public sealed partial class MainMenuSceneBuilder
{
    // Over the how-to-play guide, under the quit dialog.
    private const int FriendScreenOrder = 14;

    private static readonly Vector2 FriendCardSize = new(620, 430);
    /// <summary>
    /// The code and field offsets are measured from the card's centre, y up; the two button offsets
    /// from the middle of its bottom edge.
    /// </summary>
    private static readonly Vector2 FriendCodePosition = new(0, 78);
    private static readonly Vector2 FriendFieldPosition = new(0, -40);
    private static readonly Vector2 FriendFieldSize = new(320, 60);
    private static readonly Vector2 FriendPlaySize = new(280, 56);
    private static readonly Vector2 FriendPlayPosition = new(130, 48);
    private static readonly Vector2 FriendBackPosition = new(-170, 48);

    // Under HOW TO PLAY, above the cross-promotion card.
    private static readonly Vector2 PlayFriendPosition = new(0, -142);

    /// <summary>
    /// Shares HowToPlaySize with the button above. Their positions are 58 units apart (-84 and
    /// -142) and the height is 50, which leaves 8 units between them; a taller shared size eats
    /// into that.
    /// </summary>
    private static void BuildPlayFriendButton(GameObject canvas, MainMenuManager m) =>
        UiKit.Button(canvas, "PlayFriend", "PLAY A FRIEND", new Vector2(0.5f, 0.5f), PlayFriendPosition, HowToPlaySize, Theme.ButtonNeutral, Theme.Text, 20, m.ShowFriendScreen);

    private static void BuildFriendScreen(GameRuntime runtime, MainMenuManager m)
    {
        var (root, card) = Modal.Build(runtime, "FriendCanvas", FriendScreenOrder, FriendCardSize, "PLAY A FRIEND");
        // Added before the buttons because their handlers are bound to this instance.
        var screen = root.AddComponent<FriendScreen>();
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Text(UiKit.Element(card, "ShareCaption", centre, new Vector2(0, 128), new Vector2(560, 26), centre), "SHARE THIS CODE WITH YOUR FRIEND", 17, Theme.TextDim);
        var code = UiKit.Element(card, "Code", centre, FriendCodePosition, new Vector2(360, 84), centre);
        UiKit.Image(code, UiKit.Pill("friend-code", Color4.FromHex(0x0C1220), new Vector2(360, 84), 0.3f, Theme.Accent.WithAlpha(0.6f)), Color4.White);
        screen.codeText = UiKit.StretchedText(code, "Value", "", 58, Theme.Accent);

        UiKit.Text(UiKit.Element(card, "TypeCaption", centre, new Vector2(0, 14), new Vector2(560, 26), centre), "OR TYPE THE CODE YOUR FRIEND SHARED", 17, Theme.TextDim);
        var field = UiKit.Element(card, "CodeField", centre, FriendFieldPosition, FriendFieldSize, centre);
        UiKit.Image(field, UiKit.Pill("friend-field", Color4.FromHex(0x0C1220), FriendFieldSize, 0.35f, Theme.AccentPlayer.WithAlpha(0.7f)), Color4.White);
        // The limit leaves room for two characters more than a code has, so the field by itself
        // does not guarantee the right length.
        screen.codeInput = UiKit.Stretched(field, "CodeInput", left: 22, right: 22).AddComponent(new UIInputField
        {
            Placeholder = "Friend's code", FontSize = 30, TextColor = Theme.Text, CharacterLimit = FriendCode.Length + 2,
        });
        // On the card's height of 430, the insets leave a strip from 84 to 130 units above the
        // bottom edge, under the field, whose lower edge is at 145.
        screen.hintText = UiKit.StretchedText(card, "Hint", FriendScreen.TypeHint, 15, Theme.TextDim, TextAlign.Center, bottom: 84, top: 300);

        var bottom = new Vector2(0.5f, 0f);
        UiKit.Button(card, "ButtonBack", "BACK", bottom, FriendBackPosition, DialogButtonSize, Theme.ButtonNeutral, Theme.Text, 22, screen.Close);
        screen.playButton = UiKit.Button(card, "ButtonPlay", FriendScreen.PlayMineLabel, bottom, FriendPlayPosition, FriendPlaySize, Theme.Accent, Color4.FromHex(0x1A1206), 21, screen.Play);
        screen.playButton.IsDefault = true;
        // The label is the button's first child; without any child, playLabel stays null instead
        // of the lookup failing.
        screen.playLabel = screen.playButton.GameObject.ChildCount > 0 ? screen.playButton.GameObject.GetChild(0).GetComponent<UIText>() : null;
        m.friendScreen = screen;
    }
}
