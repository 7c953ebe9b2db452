/*
 * Builds the overlays of the main menu: the name dialog, the rating prompt, a full-screen grid of
 * other games and the quit question. Each gets its own canvas with a fixed sort order, and its
 * buttons call methods of MainMenuManager or, for the name, of the EnterName component on the
 * dialog's root. Three builders store their root in a field of the manager, while the games screen
 * is returned for the caller to keep. The manager must exist first, with its name text already
 * set, because the name dialog copies that reference while it is built.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

public sealed partial class MainMenuSceneBuilder
{
    private const int NameDialogOrder = 10;
    private const int RatingOrder = 11;
    private const int MoreGamesOrder = 12;
    /// <summary>
    /// The highest order of the four, so the quit question lies over whichever other overlay is
    /// open.
    /// </summary>
    private const int QuitOrder = 15;

    private static readonly Vector2 NameCardSize = new(560, 300);
    private static readonly Vector2 RateCardSize = new(560, 300);
    private static readonly Vector2 QuitCardSize = new(480, 220);
    /// <summary>
    /// For dialogs with two buttons: at offsets of -112 and 112, a width of 200 leaves 24 between
    /// them.
    /// </summary>
    private static readonly Vector2 DialogButtonSize = new(200, 56);
    /// <summary>
    /// Narrower than DialogButtonSize despite the name, because the rating prompt has three in a
    /// row. Steps of 174 leave 14 between them, while three of 200 would need 600 on a card 560
    /// wide.
    /// </summary>
    private static readonly Vector2 WideButtonSize = new(160, 54);

    private static void BuildNameDialog(GameRuntime runtime, MainMenuManager m)
    {
        var (root, card) = Modal.Build(runtime, "EnterNameCanvas", NameDialogOrder, NameCardSize, "WHAT SHALL WE CALL YOU?");
        var dialog = root.AddComponent<EnterName>();
        dialog.enterNameCanvas = root;
        // Copied once, here: a text assigned to the manager later would not reach the dialog.
        dialog.namePlayerText = m.namePlayerText;

        var centre = new Vector2(0.5f, 0.5f);
        var field = UiKit.Element(card, "NameField", centre, new Vector2(0, 22), new Vector2(440, 60), centre);
        UiKit.Image(field, UiKit.Pill("name-field", Color4.FromHex(0x0C1220), new Vector2(440, 60), 0.35f, Theme.AccentPlayer.WithAlpha(0.7f)), Color4.White);
        // The input is inset by 22 on both sides so the typed text keeps clear of the pill's
        // rounded ends.
        var input = UiKit.Stretched(field, "NameTextInput", left: 22, right: 22);
        dialog.nameTextInput = input.AddComponent(new UIInputField
        {
            Placeholder = "Your name", FontSize = 28, TextColor = Theme.Text, CharacterLimit = 24,
        });
        // Fills the strip between the field, which ends 158 below the card's top, and the buttons.
        // The dialog gets two colours along with it, so this one line can serve for both the hint
        // and a refusal.
        dialog.hintText = UiKit.StretchedText(card, "Hint", PlayerName.Hint, 16, Theme.TextDim, TextAlign.Center, bottom: 96, top: 170);
        dialog.HintColour = Theme.TextDim;
        dialog.RefusalColour = Theme.AccentEnemy;

        var bottom = new Vector2(0.5f, 0f);
        UiKit.Button(card, "ButtonCancel", "LATER", bottom, new Vector2(-112, 50), DialogButtonSize, Theme.ButtonNeutral, Theme.Text, 22, dialog.ButtonCancel);
        dialog.confirmButton = UiKit.Button(card, "ButtonEnterName", "OK", bottom, new Vector2(112, 50), DialogButtonSize, Theme.Accent, Color4.FromHex(0x1A1206), 24, dialog.ButtonEnterName);
        dialog.confirmButton.IsDefault = true;
        m.enterNameCanvas = root;
    }

    private static void BuildRatingPrompt(GameRuntime runtime, MainMenuManager m)
    {
        var (root, card) = Modal.Build(runtime, "RateGameCanvas", RatingOrder, RateCardSize, "ENJOYING QUORVALEN?");
        UiKit.StretchedText(card, "Body", "A rating on the store helps other players find us.\nIt only takes a moment.", 19, Theme.Text, TextAlign.Center, left: 30, right: 30, bottom: 160, top: 72);
        var stars = UiKit.Element(card, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(250, 36), new Vector2(0.5f, 0.5f));
        // The row is only a picture: the marks have no listener, and the answer comes from the
        // buttons below. Offsets run from -96 to 96, so the outer edges at 113 stay inside the 125
        // of the row's half width.
        for (var i = 0; i < 5; i++)
        {
            UiKit.Image(UiKit.Element(stars, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 48, 0), new Vector2(34, 34), new Vector2(0.5f, 0.5f)),
                new Sprite { Name = "star", Shape = SpriteShape.Diamond, Fill = Theme.Accent, FillBottom = Color4.FromHex(0xE09A1E) }, Color4.White);
        }

        var bottom = new Vector2(0.5f, 0f);
        UiKit.Button(card, "ButtonNeverRateGame", "NEVER", bottom, new Vector2(-174, 48), WideButtonSize, Theme.ButtonNeutral, Theme.TextDim, 20, m.ButtonNeverRateGame);
        UiKit.Button(card, "ButtonLaterRateGame", "LATER", bottom, new Vector2(0, 48), WideButtonSize, Theme.ButtonNeutral, Theme.Text, 20, m.ButtonLaterRateGame);
        UiKit.Button(card, "ButtonRateGame", "RATE NOW", bottom, new Vector2(174, 48), WideButtonSize, Theme.Accent, Color4.FromHex(0x1A1206), 20, m.ButtonRateGame).IsDefault = true;
        m.rateGameCanvas = root;
    }

    /// <summary>
    /// Name goes to the root object and the backdrop's sprite, so each screen made here should have
    /// its own.
    /// </summary>
    private static GameObject BuildMoreGames(GameRuntime runtime, MainMenuManager m, string name, string title)
    {
        var root = new GameObject(runtime, name);
        root.AddComponent(new Canvas { SortOrder = MoreGamesOrder });
        // Covers the view and catches presses, so that none reach the menu underneath.
        UiKit.Image(UiKit.Stretched(root, "Backdrop"), Theme.RoundedPanel(name + "-backdrop", Color4.FromHex(0x141D33), Color4.FromHex(0x090D18), Vector2.One, 0f), Color4.White, catchesPresses: true);
        UiKit.Text(UiKit.Element(root, "Title", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(600, 50), new Vector2(0.5f, 1f)), title, 36, Theme.Accent);
        UiKit.Button(root, "ButtonBack", "BACK", new Vector2(0, 1), new Vector2(92, -44), new Vector2(140, 52), Theme.ButtonNeutral, Theme.Text, 22, m.ButtonBack).IsDefault = true;

        var grid = UiKit.Stretched(root, "Grid", left: 24, bottom: 70, right: 24, top: 84);
        // The tile size must match the 118 × 146 given to each tile below. Ten columns take 10 ×
        // 118 + 9 × 14 = 1306 units of width.
        grid.AddComponent(new TileGrid { TileWidth = 118, TileHeight = 146, Gap = 14, MaxColumns = 10 });
        for (var i = 0; i < OtherGames.All.Count; i++)
        {
            var game = OtherGames.All[i];
            var tile = UiKit.Element(grid, "Game" + i, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(118, 146), new Vector2(0.5f, 0.5f));
            // An image with no sprite and a clear colour shows nothing but makes the whole tile
            // take presses, including the space around the cover and title.
            UiKit.Image(tile, null, Color4.Clear, catchesPresses: true);
            // The listener needs its own copy: a for loop has a single i, and by the time of a
            // press it would equal the number of games for every tile.
            var row = i;
            tile.AddComponent<UIButton>().AddListener(() => m.LinkToGooglePlay(row));
            // The 34 kept free at the bottom is the strip for the title.
            CoverArt.Build(tile, game, left: 6, bottom: 34, right: 6);
            UiKit.StretchedText(tile, "Title", game.Title, 15, Theme.Text, TextAlign.Bottom, bottom: 6);
        }

        // This screen makes its canvas itself and not through Modal.Build, so it also has to hide
        // itself.
        root.SetActive(false);
        return root;
    }

    private static void BuildQuitDialog(GameRuntime runtime, MainMenuManager m)
    {
        var (root, card) = Modal.Build(runtime, "QuitGameCanvas", QuitOrder, QuitCardSize, "LEAVE QUORVALEN?");
        UiKit.StretchedText(card, "Body", "Your profile is saved.", 19, Theme.TextDim, TextAlign.Center, bottom: 90, top: 70);
        var bottom = new Vector2(0.5f, 0f);
        // Staying is what Enter does here: the dialog most often comes from a back key pressed once too often.
        UiKit.Button(card, "ButtonCancelQuit", "STAY", bottom, new Vector2(-112, 46), DialogButtonSize, Theme.Accent, Color4.FromHex(0x1A1206), 22, m.CancelQuitGame).IsDefault = true;
        UiKit.Button(card, "ButtonQuit", "QUIT", bottom, new Vector2(112, 46), DialogButtonSize, Theme.Danger, Color4.White, 22, m.QuitGame);
        m.quitGameCanvas = root;
    }
}
