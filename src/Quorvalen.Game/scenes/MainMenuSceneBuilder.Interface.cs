/*
 * Builds the main menu's canvas and ties it to the MainMenuManager, which must already exist
 * because handlers are bound to its methods and the built objects are stored in its fields.
 * BuildInterface runs first the methods that fill the shared canvas, then those that build the
 * dialogs, screens and fade over it. Panel and SideButton are the shared recipes for the top row
 * and the right-hand column. Texts that show changing values start empty and are handed to the
 * manager or to a component such as SoundControl or PopupAdsGame. Some elements rely on the order
 * of their children, so creation order matters.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Scenes;

public sealed partial class MainMenuSceneBuilder
{
    // Canvas units on the 1280 x 720 reference, y up. The top row fits a canvas as narrow as 720 units (9:16).
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 PanelSizeName = new(212, 64);
    private static readonly Vector2 PanelSizeElo = new(156, 64);
    private static readonly Vector2 PanelSizeRecord = new(128, 64);
    private static readonly Vector2 PanelSizeHelp = new(150, 64);
    /// <summary>
    /// Margin, panels and gaps add up to 24 + 212 + 10 + 156 + 10 + 128 = 540 units, which leaves
    /// 180 of the narrowest 720 for the helps panel, 150 wide.
    /// </summary>
    private const float PanelLeftMargin = 24f;
    private const float PanelGap = 10f;

    private static readonly Vector2 WatchAdsSize = new(128, 150);
    private static readonly Vector2 SideButtonSize = new(92, 92);
    private const float WatchAdsY = 20f;
    // Far enough apart for the ranking's tag to sit above it, clear of both buttons (and of the hover outline).
    private const float MoreGameY = 78f;
    /// <summary>
    /// The centres are 130 apart and the buttons 92 high, so 38 units lie between them. The tag is
    /// 22 high and starts 4 above the ranking button, which leaves 12 free under the upper one.
    /// </summary>
    private const float RankingY = -52f;

    private static readonly Vector2 LogoPosition = new(0, 172);
    private static readonly Vector2 TaglinePosition = new(0, 118);
    private static readonly Vector2 PlayPosition = new(0, 6);
    private static readonly Vector2 PlaySize = new(340, 92);
    private static readonly Vector2 HowToPlayPosition = new(0, -84);
    private static readonly Vector2 HowToPlaySize = new(240, 50);

    // Under the helps panel, at its right edge.
    private static readonly Vector2 SoundPosition = new(-27.7f, -83);
    private static readonly Vector2 SoundSize = new(150, 46);
    private static readonly Vector2 SoundStepSize = new(36, 36);

    // Above the house banner, which takes up to about 60 units at the bottom.
    private static readonly Vector2 PopupPosition = new(0, 76);
    private static readonly Vector2 PopupSize = new(400, 96);

    /// <summary>
    /// A higher order lies on top: how-to-play at 13, the friend screen at 14, the hover outline at
    /// 16, and the fade at 20 over them all. A new screen needs an order below the fade, or it
    /// would show through it.
    /// </summary>
    private const int TransitionOrder = 20;
    private const int HowToPlayOrder = 13;

    private static void BuildInterface(GameRuntime runtime, MainMenuManager m)
    {
        // Parent of all that the next six calls build; it keeps the default sort order.
        var canvas = new GameObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();

        BuildProfilePanels(canvas, m);
        BuildCentre(canvas, m);
        BuildSideButtons(canvas, m);
        BuildSoundControl(canvas);
        BuildPopup(canvas);
        BuildProfileNotice(canvas, m);

        // These calls get the runtime instead of the canvas. The how-to-play guide, the friend
        // screen and the fade each bring a sort order of their own, so they can lie over the menu.
        BuildNameDialog(runtime, m);
        BuildRatingPrompt(runtime, m);
        // The same method builds both lists, which differ here only in object name and title; the
        // manager keeps them in separate fields.
        m.moreGameCanvas = BuildMoreGames(runtime, m, "MoreGameCanvas", "MORE GAMES");
        m.moreGameCanvasIOS = BuildMoreGames(runtime, m, "MoreGameCanvasIOS", "OUR GAMES");
        m.howToPlay = HowToPlayBuilder.Build(runtime, HowToPlayOrder);
        BuildFriendScreen(runtime, m);
        BuildQuitDialog(runtime, m);
        BuildTransition(runtime, m);
    }

    private static void BuildProfilePanels(GameObject canvas, MainMenuManager m)
    {
        // Left edge of the next panel, moved on by each panel's width and gap: 24 for the name,
        // 246 for the rating, 412 for the record. Widening a panel therefore pushes those after it
        // to the right.
        var x = PanelLeftMargin;
        (m.namePlayer, m.namePlayerText) = Panel(canvas, "NamePlayer", TopLeft, new Vector2(x, MainMenuManager.ProfilePanelsFrom), PanelSizeName, "PLAYER  ·  tap to rename", Theme.AccentPlayer);
        var rename = m.namePlayer.AddComponent<UIButton>();
        rename.AddListener(m.ShowEnterNameUI);
        // Panel draws its background without catching presses, so the rename button would get none
        // until this is switched on. The image is there because Panel has just added it.
        m.namePlayer.GetComponent<UIImage>()!.RaycastTarget = true;
        x += PanelSizeName.X + PanelGap;
        (m.elo, m.eloText) = Panel(canvas, "Elo", TopLeft, new Vector2(x, MainMenuManager.ProfilePanelsFrom), PanelSizeElo, "RATING", Theme.Accent);
        x += PanelSizeElo.X + PanelGap;
        (m.winLose, m.winLoseText) = Panel(canvas, "WinLose", TopLeft, new Vector2(x, MainMenuManager.ProfilePanelsFrom), PanelSizeRecord, "WON - LOST", Theme.Success);
        (m.currentHelp, m.currentHelpText) = Panel(canvas, "CurrentHelp", TopRight, new Vector2(MainMenuManager.HelpPanelFrom, -9), PanelSizeHelp, "HELPS", Theme.AccentEnemy, icon: true);
    }

    private static (GameObject Panel, UIText Value) Panel(GameObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color4 accent, bool icon = false)
    {
        // The pivot takes the anchor's x, so a panel anchored left is placed by its top left
        // corner and one anchored right by its top right corner, and both grow inwards from the
        // window's edge.
        var panel = UiKit.Element(canvas, name, anchor, position, size, new Vector2(anchor.X, 1f));
        UiKit.Image(panel, Theme.RoundedPanel(name + "-panel", Color4.FromHex(0x1C2740, 0.94f), Color4.FromHex(0x101827, 0.94f), size, 0.22f), Color4.White);
        UiKit.Image(UiKit.Element(panel, "Accent", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(5, size.Y - 22), new Vector2(0, 0.5f)),
            UiKit.Pill(name + "-accent", accent, new Vector2(5, size.Y - 22), outline: Color4.Clear), Color4.White);
        var textLeft = 22f;
        if (icon)
        {
            // The icon is centred at 38 and 36 wide, so it covers 20 to 56 from the left edge; the
            // text then starts at 64 instead of 22.
            UiKit.Image(UiKit.Element(panel, "Icon", new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f)),
                UiKit.Circle(name + "-icon", accent.WithAlpha(0.25f), accent, SpritePattern.Cross, accent), Color4.White);
            textLeft = 64f;
        }

        UiKit.StretchedText(panel, "Caption", caption, 13, Theme.TextDim, TextAlign.TopLeft, left: textLeft, top: 9, right: 8);
        // Starts empty; the caller gets it back together with the panel, to be filled later.
        var value = UiKit.StretchedText(panel, "Value", "", 25, Theme.Text, TextAlign.BottomLeft, left: textLeft, bottom: 8, right: 8);
        return (panel, value);
    }

    private static void BuildCentre(GameObject canvas, MainMenuManager m)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var logo = UiKit.Element(canvas, "Logo", centre, LogoPosition, new Vector2(640, 90), centre);
        // The shadow is the same text, made before the title so that it lies behind. The top inset
        // of 6 and the right inset of -4 shift its area down and to the right.
        UiKit.StretchedText(logo, "Shadow", "QUORVALEN", 76, Color4.FromHex(0x000000, 0.35f), left: 0, top: 6, right: -4);
        UiKit.StretchedText(logo, "Title", "QUORVALEN", 76, Theme.Text);
        UiKit.Text(UiKit.Element(canvas, "Tagline", centre, TaglinePosition, new Vector2(640, 30), centre),
            "Find all 26 squares before your rival does", 20, Theme.TextDim);

        // Child 0 of the play button is its label.
        var play = UiKit.Button(canvas, "TapToPlay", "PLAY", centre, PlayPosition, PlaySize, Theme.Accent, Color4.FromHex(0x1A1206), 40, m.GoToGamePlay);
        play.IsDefault = true;
        m.tapToPlay = play.GameObject;
        UiKit.Button(canvas, "HowToPlay", "HOW TO PLAY", centre, HowToPlayPosition, HowToPlaySize, Theme.ButtonNeutral, Theme.Text, 20, m.ShowHowToPlay);
        BuildPlayFriendButton(canvas, m);
    }

    private static void BuildSideButtons(GameObject canvas, MainMenuManager m)
    {
        // Watch video: child 0 the reward badge, child 1 the play icon, child 2 the label.
        var watch = UiKit.Element(canvas, "WatchAds", new Vector2(0, 0.5f), new Vector2(MainMenuManager.WatchAdsFrom, WatchAdsY), WatchAdsSize, new Vector2(0.5f, 0.5f));
        // The background catches the presses, so the whole panel acts as the button.
        UiKit.Image(watch, Theme.RoundedPanel("watch-panel", Color4.FromHex(0x2E7D5B), Color4.FromHex(0x17402E), WatchAdsSize, 0.2f), Color4.White, catchesPresses: true);
        watch.AddComponent<UIButton>().AddListener(m.WatchAdsToGetHelp);
        // Creation order sets the child numbers given above. Anything new belongs after the label,
        // or lookups by number would find the wrong child.
        var badge = UiKit.Element(watch, "Badge", new Vector2(1, 1), new Vector2(6, 6), new Vector2(52, 30), new Vector2(1, 1));
        UiKit.Image(badge, UiKit.Pill("watch-badge", Theme.AccentEnemy, new Vector2(52, 30)), Color4.White);
        // A fixed text, not read from the manager: it has to be changed by hand if the reward
        // changes.
        UiKit.StretchedText(badge, "Text", "+2", 19, Color4.White);
        var icon = UiKit.Element(watch, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(58, 58), new Vector2(0.5f, 0.5f));
        UiKit.Image(icon, UiKit.Circle("watch-icon", Color4.FromHex(0xFFFFFF, 0.16f), Color4.White.WithAlpha(0.8f), SpritePattern.Triangle, Color4.White), Color4.White);
        UiKit.StretchedText(watch, "Label", MainMenuManager.WatchAdsWaiting, 15, Theme.Text, TextAlign.Bottom, bottom: 12);
        m.watchAds = watch;

        // More games and ranking: child 0 the icon, child 1 the label.
        m.moreGame = SideButton(canvas, "MoreGame", MoreGameY, "MORE", SpritePattern.Grid, Theme.AccentPlayer, m.ButtonMoreGame);
        m.ranking = SideButton(canvas, "Ranking", RankingY, "RANKING", SpritePattern.Bars, Theme.Accent, m.ShowRankingUI);
        // There is no ranking screen yet; the tag says so before anyone taps. It sits just above the button, so that
        // nothing laid over the button (the hover outline, the focus ring) covers it.
        var soon = UiKit.Element(m.ranking, "Soon", new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(50, 22), new Vector2(0.5f, 0));
        // Added after SideButton has returned, the tag is child 2, so the icon and label keep
        // numbers 0 and 1.
        UiKit.Image(soon, UiKit.Pill("ranking-soon", Theme.ButtonNeutral, new Vector2(50, 22)), Color4.White);
        UiKit.StretchedText(soon, "Text", "SOON", 12, Theme.TextDim);
    }

    private static void BuildSoundControl(GameObject canvas)
    {
        // The helps panel starts 9 units below the top and is 64 high, so it ends at 73; this one
        // starts at 83, 10 units lower.
        var panel = UiKit.Element(canvas, "Sound", TopRight, SoundPosition, SoundSize, new Vector2(1, 1));
        UiKit.Image(panel, Theme.RoundedPanel("sound-panel", Color4.FromHex(0x1C2740, 0.94f), Color4.FromHex(0x101827, 0.94f), SoundSize, 0.3f), Color4.White);
        // Has to exist before the three buttons, whose handlers are its methods.
        var control = panel.AddComponent<SoundControl>();
        var middle = new Vector2(0.5f, 0.5f);
        UiKit.Button(panel, "SoundQuieter", "–", new Vector2(0, 0.5f), new Vector2(24, 0), SoundStepSize, Theme.ButtonNeutral, Theme.Text, 22, control.Quieter);
        UiKit.Button(panel, "SoundLouder", "+", new Vector2(1, 0.5f), new Vector2(-24, 0), SoundStepSize, Theme.ButtonNeutral, Theme.Text, 22, control.Louder);
        // The middle is the mute button, as M is anywhere.
        var mute = UiKit.Element(panel, "SoundMute", middle, Vector2.Zero, new Vector2(66, 40), middle);
        // No sprite and a clear colour: nothing is drawn, but the image still catches presses for
        // the area around the two texts.
        UiKit.Image(mute, null, Color4.Clear, catchesPresses: true);
        mute.AddComponent<UIButton>().AddListener(control.ToggleMute);
        UiKit.StretchedText(mute, "Caption", "SOUND (M)", 10, Theme.TextDim, TextAlign.Top, top: 2);
        control.valueText = UiKit.StretchedText(mute, "Value", "", 17, Theme.Text, TextAlign.Bottom, bottom: 2);
    }

    /// <summary>
    /// Makes a square button for the right-hand column and returns its object. The caller chooses
    /// only the height; the x comes from the manager's SideButtonsFrom, so the column moves as one.
    /// The icon must be made before the label to keep their child numbers.
    /// </summary>
    private static GameObject SideButton(GameObject canvas, string name, float y, string label, SpritePattern pattern, Color4 accent, Action onClick)
    {
        var o = UiKit.Element(canvas, name, new Vector2(1, 0.5f), new Vector2(MainMenuManager.SideButtonsFrom, y), SideButtonSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(o, Theme.RoundedPanel(name + "-panel", Color4.FromHex(0x24314F), Color4.FromHex(0x141C2E), SideButtonSize, 0.25f), Color4.White, catchesPresses: true);
        o.AddComponent<UIButton>().AddListener(onClick);
        UiKit.Image(UiKit.Element(o, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(44, 44), new Vector2(0.5f, 0.5f)),
            new Sprite { Name = name + "-icon", Shape = SpriteShape.RoundedRectangle, Fill = accent.WithAlpha(0.2f), Outline = accent, OutlineWidth = 0.08f, Roundness = 0.25f, Pattern = pattern, PatternColor = accent },
            Color4.White);
        UiKit.StretchedText(o, "Label", label, 14, Theme.Text, TextAlign.Bottom, bottom: 8);
        return o;
    }

    private static void BuildPopup(GameObject canvas)
    {
        var card = UiKit.Element(canvas, "PopupAdsGame", new Vector2(0.5f, 0f), PopupPosition, PopupSize, new Vector2(0.5f, 0f));
        UiKit.Image(card, Theme.RoundedPanel("popup-card", Color4.FromHex(0x1C2740, 0.95f), Color4.FromHex(0x111827, 0.95f), PopupSize, 0.2f), Color4.White);
        var popup = card.AddComponent<PopupAdsGame>();
        // The cover is first built for the game at PopupAdsGame.FirstRow, so OtherGames.All must
        // have an entry at that index or building the menu fails here.
        var coverSlot = UiKit.Element(card, "CoverSlot", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        (popup.coverImage, popup.coverEmblem) = CoverArt.Build(coverSlot, OtherGames.All[PopupAdsGame.FirstRow]);
        // The insets keep the texts between the cover, which ends at 86, and the button on the
        // right: 400 - 100 - 120 leaves 180 units for a game's title.
        UiKit.StretchedText(card, "Caption", "FROM THE MAKERS OF QUORVALEN", 12, Theme.TextDim, TextAlign.TopLeft, left: 100, top: 16, right: 120);
        popup.nameGameText = UiKit.StretchedText(card, "NameGame", "", 26, Theme.Text, TextAlign.BottomLeft, left: 100, bottom: 18, right: 120);
        // No handler is attached here; the popup receives the button itself.
        popup.buttonLinkToGooglePlay = UiKit.Button(card, "ButtonLinkToGooglePlay", "GET", new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(100, 48),
            Theme.Success, Color4.FromHex(0x08261A), 22, onClick: null);
        // Three parallel lists: the same index means the same game in each, in the order of
        // OtherGames.All. Every pass must add to all three, or covers and titles would no longer
        // match.
        foreach (var game in OtherGames.All)
        {
            popup.listCover.Add(CoverArt.Backdrop(game));
            popup.listCoverEmblem.Add(CoverArt.Emblem(game));
            popup.listNameGame.Add(game.Title);
        }
    }

    private static void BuildTransition(GameRuntime runtime, MainMenuManager m)
    {
        var root = new GameObject(runtime, "Transition");
        root.AddComponent(new Canvas { SortOrder = TransitionOrder });
        // A plain black image over the whole canvas. It starts opaque, so the menu stays hidden
        // until the image is changed through the manager's field.
        m.transtationImage = UiKit.Image(UiKit.Stretched(root, "TranstationImage"), null, Color4.Black);
    }
}
