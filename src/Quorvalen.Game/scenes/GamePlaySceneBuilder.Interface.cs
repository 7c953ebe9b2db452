/*
 * Builds the match screen's interface in code and hands the controllers the pieces they change
 * later. BuildInterface makes the main canvas first, then calls a builder for each group. What the
 * builders share is the GameManager passed along: its fields and helpers (Clock, Banners, End,
 * Rematch, Notices) receive texts, images and panels, and button presses are wired to their
 * methods. Panels needed later are built whole and then set inactive. Creation order matters
 * twice: later siblings lie over earlier ones, and some parts are identified by child index.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Scenes;

public sealed partial class GamePlaySceneBuilder
{
    // Canvas units on the 1280 x 720 reference, y up. The top band holds the title, the status line (with the
    // turn display under it, revealed when the status line goes) and the ping; cards ride above the boards.
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    /// <summary>
    /// Shared by the status line and the turn display, so one lies exactly over the other; a change
    /// here moves both.
    /// </summary>
    private static readonly Vector2 StatusPosition = new(0, -10);
    private static readonly Vector2 StatusSize = new(560, 46);
    /// <summary>
    /// Serves the search timer and the turn countdown alike. Set 8 in from the right of the
    /// 560-wide pill it reaches 136, so the text's right margin of 150 leaves 14 clear and a text
    /// width of 560 - 22 - 150 = 388.
    /// </summary>
    private static readonly Vector2 SearchPanelSize = new(128, 34);
    private const float StatusTextLeft = 22f;
    private const float StatusTextRight = 150f;
    private static readonly Vector2 TitlePosition = new(20, -16);

    // Just wider than the title text, so that a narrow window keeps the interface large: the top row needs
    // 2 x (20 + 180) + 560 = 960 canvas units.
    private static readonly Vector2 TitleSize = new(180, 34);
    private static readonly Vector2 PingPosition = new(-18, -18);

    // A portrait window is too narrow for that row: the status line goes down under the title and ping (34 units
    // high from 16 down), and the width that counts is the bottom row's: 2 x (76.5 + 72.5) for the turn banners
    // in view, 2 x 192 for help and end turn, and a little room between them.
    private const float PortraitStatusDrop = 44f;
    /// <summary>
    /// The sum is 298 + 384 = 682, which leaves 18 units between the controls; a wider banner, help
    /// or end-turn control has to be counted in here.
    /// </summary>
    private const float PortraitMinCanvasWidth = 700f;

    /// <summary>
    /// The 440 are shared out as 68 for the avatar and its gap, 266 for the texts, 8 for a gap and
    /// 98 for the found box.
    /// </summary>
    private static readonly Vector2 CardSize = new(440, 68);
    /// <summary>
    /// In world units, unlike the sizes around it, because it is added to an offset from the
    /// board's centre.
    /// </summary>
    private const float CardGapAboveBoard = 0.1f;
    private const float AvatarSize = 56f;
    private const float CardTextInset = 68f;
    /// <summary>
    /// Rating and record stand side by side under the name: 110 + 140 = 250, inside the 266 units
    /// the name is given.
    /// </summary>
    private const float EloWidth = 110f;
    private const float RecordWidth = 140f;
    private static readonly Vector2 FoundSize = new(98, 60);
    private const float FoundGap = 8f;

    // The bottom band: the two turn banners at the screen's edges (76.5 from the edge in view, 300 out of view)
    // and, in the middle, the help control and the end-turn control.
    private const float BottomRowY = 58f;
    /// <summary>
    /// Half the width is 72.5, so a banner centred 76.5 from the edge stops 4 units short of it.
    /// </summary>
    private static readonly Vector2 BannerSize = new(145, 80);
    private const float IndicatorSpacing = 32f;
    private const float IndicatorSlotSize = 22f;
    /// <summary>
    /// Measured from the bottom centre to the control's own centre: help spans -192 to -8 and end
    /// turn 8 to 192, which leaves 16 between them.
    /// </summary>
    private static readonly Vector2 HelpPosition = new(-100, BottomRowY);
    private static readonly Vector2 HelpSize = new(184, 60);
    private const float HelpButtonSize = 48f;
    /// <summary>
    /// Added once to the whole width and height, so the centred glow stands out 7 units on each
    /// side.
    /// </summary>
    private const float HelpGlowMargin = 14f;
    private static readonly Vector2 EndTurnPosition = new(100, BottomRowY);
    private static readonly Vector2 EndTurnSize = new(184, 60);

    private static readonly Vector2 ResultPanelSize = new(520, 300);
    private static readonly Vector2 DialogSize = new(540, 250);

    private static readonly Vector2 NoticeSize = new(560, 250);
    // Between the two profile cards, over neither board: the match under it stays in view.
    private static readonly Vector2 ReconnectSize = new(310, 62);
    /// <summary>
    /// The status line ends 10 + 46 = 56 units from the top, so this panel starts 8 units below it.
    /// </summary>
    private static readonly Vector2 ReconnectPosition = new(0, -64);
    private static readonly Vector2 ShowBoardPosition = new(300, BottomRowY);
    private static readonly Vector2 ShowBoardSize = new(200, 48);

    /// <summary>
    /// From back to front the layers are result 5, leave dialog 10, notice 12, guide 14 and fade
    /// 20. A notice therefore covers an open leave dialog or result, and the fade covers them all.
    /// </summary>
    private const int DialogCanvasOrder = 10;
    private const int GuideCanvasOrder = 14;
    private const int NoticeCanvasOrder = 12;
    private const int ResultCanvasOrder = 5;
    /// <summary>
    /// Two buttons of this width centred at -122 and 122 leave 24 units between them and 28 to each
    /// side of the 520-wide panel.
    /// </summary>
    private static readonly Vector2 ResultButtonSize = new(220, 56);
    private static readonly Vector2 ResultMenuAlone = new(0, 52);
    private static readonly Vector2 ResultMenuBesideRematch = new(-122, 52);
    private static readonly Vector2 ResultRematchPosition = new(122, 52);
    private const int TransitionCanvasOrder = 20;

    /// <summary>
    /// Needs both board objects in gm already, since the profile cards follow them; the exclamation
    /// marks below quiet the compiler and check nothing. The helpers of gm that are written to must
    /// exist as well.
    /// </summary>
    private static void BuildInterface(GameRuntime runtime, GameManager gm, ShowPing ping)
    {
        var canvas = new GameObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();

        UiKit.Text(UiKit.Element(canvas, "Title", new Vector2(0, 1), TitlePosition, TitleSize), "QUORVALEN", 24, Theme.Accent, TextAlign.Left);
        // Has to come before the status panel: both have the same place and size, and the later
        // sibling covers the earlier one until it is hidden.
        BuildTurnDisplay(canvas, gm);
        BuildStatusPanel(canvas, gm);
        ping.textPing = UiKit.Text(UiKit.Element(canvas, "Ping", new Vector2(1, 1), PingPosition, new Vector2(160, 28)), "PING: 0", 17, Theme.TextDim, TextAlign.Right);

        // All four results are texts, so a swapped order would still compile and put, say, the
        // record where the rating belongs. Keep name, rating, record, found in step with the card
        // builder's return.
        var player = BuildProfileCard(canvas, "PlayerCard", gm.tablePlayerTransform!, Theme.AccentPlayer, "YOU", mirrored: false);
        (gm.namePlayerText, gm.eloPlayerText, gm.winLosePlayerText, gm.Found.foundByMeText) = player;
        var enemy = BuildProfileCard(canvas, "EnemyCard", gm.tableEnemyTransform!, Theme.AccentEnemy, "VS", mirrored: true);
        (gm.nameOpponentText, gm.eloOpponentText, gm.winLoseOpponentText, gm.Found.foundByOpponentText) = enemy;

        // BannerRoom lifts the direct children of its canvas that are anchored to the bottom edge
        // and have no WorldAnchoredUI. The turn banners, the help control with its glow and the
        // end-turn button count on that, so wrapping them in a container anchored elsewhere would
        // leave them unlifted.
        gm.Banners.yourTurnUI = BuildBanner(canvas, "YourTurnUI", "YOUR TURN", yours: true);
        gm.Banners.opponentTurnUI = BuildBanner(canvas, "OpponentTurnUI", "OPPONENT", yours: false);
        BuildHelpControl(canvas, gm);
        UiKit.Button(canvas, "EndTurnButton", "END TURN", new Vector2(0.5f, 0), EndTurnPosition, EndTurnSize, Theme.ButtonNeutral, Theme.Text, 22, gm.SetEndTurnDuringYourTurn);

        // The builders from here on make canvases of their own, so these layers stack by sort
        // order and not by their place among the main canvas's children.
        BuildResultPanels(runtime, gm);
        BuildReturnHomeDialog(runtime, gm);
        BuildNotice(runtime, gm);
        gm.howToPlay = HowToPlayBuilder.Build(runtime, GuideCanvasOrder);
        BuildTransition(runtime, gm);
    }

    private static void BuildTurnDisplay(GameObject canvas, GameManager gm)
    {
        var hud = UiKit.Element(canvas, "TurnDisplay", TopCenter, StatusPosition, StatusSize);
        UiKit.Image(hud, UiKit.Pill("turn-pill", Theme.PanelDark, StatusSize), Color4.White);
        // Margins of 22 and 150 keep the text inside the pill's round end on the left and clear of
        // the countdown on the right.
        gm.numberTurnGameText = UiKit.StretchedText(hud, "TurnNumber", "TURN 0", 24, Theme.Text, TextAlign.Left, left: StatusTextLeft, right: StatusTextRight);
        var clock = UiKit.Element(hud, "Countdown", new Vector2(1, 0.5f), new Vector2(-8, 0), SearchPanelSize);
        var calm = UiKit.Pill("countdown-pill", Theme.Accent.WithAlpha(0.18f), SearchPanelSize, outline: Theme.Accent.WithAlpha(0.6f));
        gm.Clock.countdownPill = UiKit.Image(clock, calm, Color4.White);
        // The clock gets both looks ready made: the sprite already on screen and, next, a warning
        // one of the same size, so swapping them does not shift the text.
        gm.Clock.calmPill = calm;
        gm.Clock.warningPill = UiKit.Pill("countdown-pill-warning", Theme.Danger.WithAlpha(0.35f), SearchPanelSize, outline: Theme.Danger);
        // Equals the colour the countdown text is created with below. Change the two together, or
        // the text would change colour when the calm colour is first applied.
        gm.Clock.calmColour = Theme.Accent;
        gm.Clock.warningColour = Theme.Text;
        gm.timePerTurnText = UiKit.StretchedText(clock, "TimePerTurn", "15", 24, Theme.Accent);
    }

    private static void BuildStatusPanel(GameObject canvas, GameManager gm)
    {
        var status = UiKit.Element(canvas, "StatusPanel", TopCenter, StatusPosition, StatusSize);
        // Alpha 1 makes the fill opaque, so the turn display of the same size underneath does not
        // show through.
        UiKit.Image(status, UiKit.Pill("status-pill", Theme.PanelDark.WithAlpha(1f), StatusSize, outline: Theme.Accent.WithAlpha(0.35f)), Color4.White);
        gm.statusNetworkText = UiKit.StretchedText(status, "StatusNetwork", "", 22, Color4.White, TextAlign.Left, left: StatusTextLeft, right: StatusTextRight);

        // Child 2 of the search panel is the timer text the controller writes.
        var search = UiKit.Element(status, "SearchPanel", new Vector2(1, 0.5f), new Vector2(-8, 0), SearchPanelSize, new Vector2(1, 0.5f));
        // The image sits on the search panel itself and adds no child, so the ring, the hand and
        // the timer are children 0, 1 and 2. Anything new inside the panel belongs after the
        // timer, or that index shifts.
        UiKit.Image(search, UiKit.Pill("search-pill", Theme.PanelCard, SearchPanelSize), Color4.White);
        // Centred 22 from the left and 20 wide, the ring ends at 32; the timer text starts at 34.
        UiKit.Image(UiKit.Element(search, "ClockRing", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(20, 20), new Vector2(0.5f, 0.5f)),
            new Sprite { Name = "clock-ring", Shape = SpriteShape.Ring, Fill = Theme.Accent }, Color4.White);
        // The hand is 9 high and centred 3 above the ring's middle, so it runs from 1.5 below that
        // middle to 7.5 above it and points straight up.
        UiKit.Image(UiKit.Element(search, "ClockHand", new Vector2(0, 0.5f), new Vector2(22, 3), new Vector2(3, 9), new Vector2(0.5f, 0.5f)),
            new Sprite { Name = "clock-hand", Fill = Theme.Accent }, Color4.White);
        UiKit.StretchedText(search, "Timer", "00:00", 20, Theme.Text, left: 34, right: 6);
        // Only the search panel is hidden here; the status line around it stays visible from the
        // start.
        search.SetActive(false);
        gm.timeSearchingForPlayer = search;
    }

    // The player's name, rating and record, and at the far end the squares that player has found.
    private static (UIText Name, UIText Elo, UIText Record, UIText Found) BuildProfileCard(GameObject canvas, string name, GameObject board, Color4 accent, string badge, bool mirrored)
    {
        // The pivot is the middle of the lower edge, so the point that WorldAnchoredUI follows is
        // where the card stands, and the card extends upward from it, away from the board.
        var card = UiKit.Element(canvas, name, Vector2.Zero, Vector2.Zero, CardSize, new Vector2(0.5f, 0f));
        card.AddComponent(new WorldAnchoredUI { target = board, worldOffset = new Vector3(0, BoardPanelSize / 2 + CardGapAboveBoard, 0) });

        // The anchor fraction of the avatar's end: 0 is the left edge, 1 the right. The sign below
        // turns inward distances into offsets, so an inset of 68 becomes 68 from the left edge or
        // -68 from the right.
        var side = mirrored ? 1f : 0f;
        var sign = mirrored ? -1f : 1f;
        var bottomAlign = mirrored ? TextAlign.BottomRight : TextAlign.BottomLeft;

        var avatar = UiKit.Element(card, "Avatar", new Vector2(side, 0.5f), new Vector2(sign * AvatarSize / 2, 0), new Vector2(AvatarSize, AvatarSize), new Vector2(0.5f, 0.5f));
        UiKit.Image(avatar, UiKit.Circle(name + "-avatar", accent.WithAlpha(0.22f), accent), Color4.White);
        UiKit.StretchedText(avatar, "Badge", badge, 17, accent);

        // The width is 440 - 68 - 98 - 8 = 266, so the name's box ends 8 units before the found
        // box.
        var nameText = UiKit.Text(UiKit.Element(card, "Name", new Vector2(side, 1), new Vector2(sign * CardTextInset, -2), new Vector2(CardSize.X - CardTextInset - FoundSize.X - FoundGap, 36)),
            "", 28, Theme.Text, mirrored ? TextAlign.TopRight : TextAlign.TopLeft);
        // Rating comes left of record on both cards. Unmirrored, the rating starts at 68 and the
        // record at 68 + 110 = 178. Mirrored, offsets count from the right edge, so the record
        // takes -68 and the rating moves past it to -(68 + 140) = -208.
        var eloX = sign * CardTextInset;
        var recordX = sign * (CardTextInset + EloWidth);
        if (mirrored)
            (eloX, recordX) = (sign * (CardTextInset + RecordWidth), sign * CardTextInset);
        var elo = UiKit.Text(UiKit.Element(card, "Elo", new Vector2(side, 0), new Vector2(eloX, 4), new Vector2(EloWidth, 26)), "", 19, accent, bottomAlign);
        var record = UiKit.Text(UiKit.Element(card, "WinLose", new Vector2(side, 0), new Vector2(recordX, 4), new Vector2(RecordWidth, 26)), "", 19, Theme.TextDim, bottomAlign);

        // Anchored at the end opposite the avatar, with its centre half its own width (49) inward,
        // so the box is flush with the card's edge.
        var found = UiKit.Element(card, "Found", new Vector2(1 - side, 0.5f), new Vector2(-sign * FoundSize.X / 2, 0), FoundSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(found, UiKit.Pill(name + "-found", Color4.Lerp(Theme.PanelDark, accent, 0.16f), FoundSize, 0.3f, accent.WithAlpha(0.55f)), Color4.White);
        UiKit.StretchedText(found, "Label", "FOUND", 13, Theme.TextDim, TextAlign.Top, top: 5);
        // The text is a first value; the caller stores this object in gm.Found, which is how the
        // count can change later.
        var count = UiKit.StretchedText(found, "Count", "0/26", 26, accent, TextAlign.Bottom, bottom: 4);
        return (nameText, elo, record, count);
    }

    // Child 1 holds the three move indicators: indicator i is the first child of child i of that child.
    private static GameObject BuildBanner(GameObject canvas, string name, string label, bool yours)
    {
        var accent = yours ? Theme.AccentPlayer : Theme.AccentEnemy;
        // Starts at the out-of-view position. Both x values come from TurnBanners, so the place
        // built here cannot drift from the one named there.
        var banner = UiKit.Element(canvas, name, new Vector2(yours ? 0 : 1, 0), new Vector2(yours ? TurnBanners.YourBannerOut : TurnBanners.OpponentBannerOut, BottomRowY), BannerSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(banner, UiKit.Pill(name + "-pill", Color4.Lerp(Theme.PanelDark, accent, 0.22f), BannerSize, 0.35f, accent.WithAlpha(0.7f)), Color4.White);
        UiKit.StretchedText(banner, "Label", label, 20, accent, TextAlign.Top, top: 10);

        // Must follow the label to be child 1. Its width is 3 x 32 = 96, one spacing for each
        // slot.
        var moves = UiKit.Element(banner, "Moves", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(3 * IndicatorSpacing, IndicatorSlotSize), new Vector2(0.5f, 0));
        // The slot sprite and the dot sprite are created once for a banner and shared by its three
        // slots.
        var slotSprite = new Sprite { Name = name + "-slot", Shape = SpriteShape.Ring, Fill = accent.WithAlpha(0.45f) };
        var dotSprite = UiKit.Circle(name + "-dot", accent, Color4.White.WithAlpha(0.6f));
        for (var i = 0; i < 3; i++)
        {
            // Subtracting 1 centres the row: slots 0, 1 and 2 land at -32, 0 and 32.
            var slot = UiKit.Element(moves, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * IndicatorSpacing, 0), new Vector2(IndicatorSlotSize, IndicatorSlotSize));
            UiKit.Image(slot, slotSprite, Color4.White);
            // A margin of 4 on each side of the 22-unit slot leaves a dot of 14 inside the ring.
            // It has to stay the slot's first child.
            UiKit.Image(UiKit.Stretched(slot, "Indicator", 4, 4, 4, 4), dotSprite, Color4.White);
        }

        return banner;
    }

    // Child 0 is the help counter text, child 1 the help button's image, the round "?" its first child.
    private static void BuildHelpControl(GameObject canvas, GameManager gm)
    {
        // 184 x 60 grows to 198 x 74.
        var glowSize = HelpSize + new Vector2(HelpGlowMargin, HelpGlowMargin);
        // Built before the help control at the same centre, so it lies behind and its rim shows
        // around the pill.
        var glow = UiKit.Element(canvas, "HelpEffect", new Vector2(0.5f, 0), HelpPosition, glowSize, new Vector2(0.5f, 0.5f));
        // The last colour is the image's tint, and its alpha of 0 keeps the glow invisible until
        // the image handed to gm.Banners is given another one.
        gm.Banners.effectHelpUI = UiKit.Image(glow, UiKit.Pill("help-glow", new Color4(1f, 0.35f, 0.35f, 0.5f), glowSize, outline: new Color4(1f, 0.5f, 0.5f, 0.9f)), new Color4(1, 0, 0, 0));

        var help = UiKit.Element(canvas, "HelpUI", new Vector2(0.5f, 0), HelpPosition, HelpSize, new Vector2(0.5f, 0.5f));
        UiKit.Image(help, UiKit.Pill("help-pill", Theme.PanelDark, HelpSize), Color4.White);
        // The left margin of 64 clears the round mark, which ends at 8 + 48 = 56, by 8 units.
        UiKit.StretchedText(help, "HelpCount", "", 26, Theme.Text, left: HelpButtonSize + 16, right: 10, bottom: 2);

        // The button is the whole control, its edge the button's image: the counter answers a press as the round "?" does.
        var button = UiKit.Stretched(help, "HelpButton");
        // The fill is clear, so the image adds just an outline to look at, yet it catches presses
        // over the whole control.
        UiKit.Image(button, UiKit.Pill("help-edge", Color4.Clear, HelpSize, outline: Theme.HelpAccent.WithAlpha(0.6f)), new Color4(0.8f, 0.8f, 0.8f, 0.5f), catchesPresses: true);
        // Starts unusable, so help has to be switched on before a press can count; the pale
        // half-transparent tint on the edge and on the mark goes with that state.
        button.AddComponent(new UIButton { Interactable = false }).AddListener(gm.Helps.HelpFeature);
        // Its centre lies at 8 + 24 = 32 from the left, so the mark spans 8 to 56. It is the
        // button's first child, which the order noted above relies on.
        var mark = UiKit.Element(button, "HelpMark", new Vector2(0, 0.5f), new Vector2(8 + HelpButtonSize / 2, 0), new Vector2(HelpButtonSize, HelpButtonSize), new Vector2(0.5f, 0.5f));
        UiKit.Image(mark, UiKit.Circle("help-button", Theme.HelpAccent, Color4.White.WithAlpha(0.8f)), new Color4(0.8f, 0.8f, 0.8f, 0.5f));
        UiKit.StretchedText(mark, "Mark", "?", 30, Theme.BackgroundBottom);

        gm.helpUI = help;
    }

    /// <summary>
    /// Makes one panel for each outcome, both inactive. Each call also adds its two buttons to the
    /// lists in gm.Rematch, so index 0 there belongs to the win panel and index 1 to the lose
    /// panel.
    /// </summary>
    private static void BuildResultPanels(GameRuntime runtime, GameManager gm)
    {
        var results = new GameObject(runtime, "ResultCanvas");
        results.AddComponent(new Canvas { SortOrder = ResultCanvasOrder });
        gm.End.winUI = ResultPanel(results, gm, "WinUI", "VICTORY", Theme.Success);
        gm.End.loseUI = ResultPanel(results, gm, "LoseUI", "DEFEAT", Theme.Danger);
        // After a refereed match: puts the panel aside to show where the opponent's pieces were.
        var show = UiKit.Button(results, "ShowBoardButton", "SHOW BOARD", new Vector2(0.5f, 0), ShowBoardPosition, ShowBoardSize, Theme.ButtonNeutral, Theme.Text, 20, gm.End.ToggleShowBoard);
        // The button is a child of the canvas and not of a panel, so it stays within reach when a
        // panel is put aside. Its label is stored too, so that the wording can change with the
        // state.
        gm.End.showBoardButton = show.GameObject;
        gm.End.showBoardLabel = show.GameObject.GetComponentInChildren<UIText>();
        show.GameObject.SetActive(false);
    }

    // Child 0 the title, child 1 the reason, child 2 the rating row and child 3 the record row (each with its value
    // text at child 2), child 4 the button back to the menu, child 5 REMATCH beside it (hidden after a bot match, and
    // the menu button then stands in the middle).
    private static GameObject ResultPanel(GameObject canvas, GameManager gm, string name, string title, Color4 accent)
    {
        var panel = UiKit.Element(canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, ResultPanelSize);
        // Catching presses keeps a click on the panel from reaching what lies behind it.
        UiKit.Image(panel, UiKit.Pill(name + "-pill", Theme.PanelCard.WithAlpha(1f), ResultPanelSize, 0.12f, accent.WithAlpha(0.8f), 0.012f), Color4.White, catchesPresses: true);
        // The title starts 22 down and is 64 high, so it ends at 86, just where the reason line
        // starts.
        UiKit.Text(UiKit.Element(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(480, 64), new Vector2(0.5f, 1)), title, 52, accent);
        UiKit.Text(UiKit.Element(panel, "Reason", new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(480, 30), new Vector2(0.5f, 1)), "", 20, Theme.TextDim);
        // The two rows sit at 18 and -26, 44 apart, which leaves 4 units between rows 40 high.
        ResultRow(panel, "RatingRow", "RATING", 28, Theme.Text, 18, withChange: true, accent);
        ResultRow(panel, "RecordRow", "RECORD", 22, Theme.TextDim, -26, withChange: false, accent);
        // Built in its place beside REMATCH; the centred place goes to gm.Rematch separately, for
        // when the button stands alone.
        var menu = UiKit.Button(panel, "MenuButton", "MAIN MENU", new Vector2(0.5f, 0), ResultMenuBesideRematch, ResultButtonSize, accent, Theme.BackgroundBottom, 22, gm.End.ButtonBackMainMenu);
        menu.IsDefault = true;
        gm.Rematch.menuButtons.Add(menu.GetComponent<RectTransform>()!);
        gm.Rematch.menuButtonAlone = ResultMenuAlone;
        // Takes its first label from RematchOffer, so the wording for the open state is written in
        // one place.
        gm.Rematch.buttons.Add(UiKit.Button(panel, "RematchButton", RematchOffer.LabelOf(RematchState.Open), new Vector2(0.5f, 0), ResultRematchPosition, ResultButtonSize, Theme.ButtonNeutral, Theme.Text, 21, gm.Rematch.Press));
        panel.SetActive(false);
        return panel;
    }

    // Child 0 a rule, child 1 the label, child 2 the value; the rating row also has the change at child 3.
    private static void ResultRow(GameObject panel, string name, string label, float fontSize, Color4 colour, float y, bool withChange, Color4 accent)
    {
        var row = UiKit.Element(panel, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(440, 40));
        // Margins run left, bottom, right, top: 38 off the top of a 40-high row leaves a rule 2
        // units thick along its bottom.
        UiKit.Image(UiKit.Stretched(row, "Rule", 0, 0, 0, 38), null, Color4.White.WithAlpha(0.08f));
        UiKit.StretchedText(row, "Label", label, 17, Theme.TextDim, TextAlign.Left, left: 10);
        // Label, value and change each stretch over the row and differ in alignment, so they stay
        // apart just as long as their texts are short.
        UiKit.StretchedText(row, "Value", "", fontSize, colour, TextAlign.Center);
        if (withChange)
            UiKit.StretchedText(row, "Change", "", 22, accent, TextAlign.Right, right: 10);
    }

    // Child 0 the title, child 1 the body text; the button leads back to the menu.
    private static void BuildNotice(GameRuntime runtime, GameManager gm)
    {
        // One canvas holds the notice and the reconnect panel, and each is shown or hidden on its
        // own.
        var canvas = new GameObject(runtime, "NoticeCanvas");
        canvas.AddComponent(new Canvas { SortOrder = NoticeCanvasOrder });
        var panel = UiKit.Element(canvas, "NoticeUI", new Vector2(0.5f, 0.5f), Vector2.Zero, NoticeSize);
        UiKit.Image(panel, UiKit.Pill("notice-pill", Theme.PanelCard.WithAlpha(1f), NoticeSize, 0.12f, Theme.Danger.WithAlpha(0.8f), 0.012f), Color4.White, catchesPresses: true);
        // Title and body start empty, so they must be filled in before the panel is shown. Being
        // the default button, MAIN MENU below answers Enter.
        UiKit.Text(UiKit.Element(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(500, 48), new Vector2(0.5f, 1)), "", 38, Theme.Danger);
        UiKit.Text(UiKit.Element(panel, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(500, 60)), "", 20, Theme.Text);
        UiKit.Button(panel, "NoticeMenuButton", "MAIN MENU", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(220, 54), Theme.ButtonNeutral, Theme.Text, 22, gm.End.ButtonBackMainMenu).IsDefault = true;
        panel.SetActive(false);
        gm.Notices.noticeUI = panel;

        // Child 0 the title, child 1 the seconds left: a line is being taken back, this device's or the opponent's.
        var reconnect = UiKit.Element(canvas, "ReconnectUI", TopCenter, ReconnectPosition, ReconnectSize);
        // Unlike the notice panel, this one does not ask to catch presses.
        UiKit.Image(reconnect, UiKit.Pill("reconnect-pill", Theme.PanelDark.WithAlpha(1f), ReconnectSize, outline: Theme.Accent.WithAlpha(0.7f)), Color4.White);
        // The title takes 6 + 26 = 32 units from the top and the body 8 + 22 = 30 from the bottom.
        // Together they fill the height of 62 exactly, so neither can grow without a taller panel.
        UiKit.Text(UiKit.Element(reconnect, "Title", new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(296, 26), new Vector2(0.5f, 1)), "", 19, Theme.Accent);
        UiKit.Text(UiKit.Element(reconnect, "Body", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(296, 22), new Vector2(0.5f, 0)), "", 13, Theme.Text);
        reconnect.SetActive(false);
        gm.Notices.reconnectUI = reconnect;
    }

    private static void BuildReturnHomeDialog(GameRuntime runtime, GameManager gm)
    {
        // The root canvas itself is switched on and off, so the dimmer and the card appear and go
        // together.
        var dialog = new GameObject(runtime, "ReturnHomeCanvas");
        dialog.AddComponent(new Canvas { SortOrder = DialogCanvasOrder });
        // Comes before the card so that it lies behind it. It covers the window and catches
        // presses, which keeps the match from reacting while the question is open.
        UiKit.Image(UiKit.Stretched(dialog, "Dimmer"), null, new Color4(0, 0, 0, 0.6f), catchesPresses: true);
        var card = UiKit.Element(dialog, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, DialogSize);
        UiKit.Image(card, UiKit.Pill("dialog-pill", Theme.PanelCard, DialogSize, 0.12f, Theme.Accent.WithAlpha(0.5f)), Color4.White, catchesPresses: true);
        UiKit.Text(UiKit.Element(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(500, 44), new Vector2(0.5f, 1)), "LEAVE THE MATCH?", 34, Theme.Text);
        // Child 1 says what leaving costs now; STAY is what Enter presses.
        UiKit.Text(UiKit.Element(card, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(500, 30)), MatchEnd.LeaveFreeText, 20, Theme.TextDim);
        // Calls the same method as the MAIN MENU buttons of the result panels and the notice, so a
        // change to that method affects every way out built here.
        UiKit.Button(card, "YesButton", "LEAVE", new Vector2(0.5f, 0), new Vector2(-100, 56), new Vector2(170, 54), Theme.Danger, Theme.Text, 24, gm.End.ButtonBackMainMenu);
        UiKit.Button(card, "NoButton", "STAY", new Vector2(0.5f, 0), new Vector2(100, 56), new Vector2(170, 54), Theme.ButtonNeutral, Theme.Text, 24, gm.End.ButtonCancelExitGame).IsDefault = true;
        dialog.SetActive(false);
        gm.End.returnHomeCanvas = dialog;
    }

    // Black overlay of the opening fade; transparent until the fade runs.
    private static void BuildTransition(GameRuntime runtime, GameManager gm)
    {
        // Order 20 is the highest of the constants here, so the overlay lies over the dialogs, the
        // notice and the guide.
        var overlay = new GameObject(runtime, "TransitionCanvas");
        overlay.AddComponent(new Canvas { SortOrder = TransitionCanvasOrder });
        // No sprite is given, so the tint alone colours the stretched image. It does not ask to
        // catch presses, unlike the leave dialog's dimmer.
        gm.Banners.transtationImage = UiKit.Image(UiKit.Stretched(overlay, "Transition"), null, new Color4(0, 0, 0, 1));
    }
}
