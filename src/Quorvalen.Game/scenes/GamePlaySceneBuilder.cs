using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Builds the match scene: the player's board on the left, the opponent's on the right, the hidden bot board
/// far off screen, the piece catalogue, the match controller with every scene reference, and the interface.
/// </summary>
public sealed partial class GamePlaySceneBuilder : ISceneBuilder
{
    // The view: 11 units high, centred a little low so the band above the boards holds the status line and the
    // profile cards, and the band below holds the turn banners and the help control.
    private const float CameraViewHeight = 11f;

    // The width the layout needs: a window narrower than 16:9 shows more height rather than cutting the boards off.
    private const float CameraMinVisibleWidth = CameraViewHeight * 16f / 9f;
    private static readonly Vector2 CameraCenter = new(0f, -0.35f);

    // Board centres at 16:9; the match's layout moves them for other shapes of the window.
    private static readonly Vector3 PlayerBoardCenter = new(-4.4f, -0.55f, 0f);
    private static readonly Vector3 EnemyBoardCenter = new(4.4f, -0.55f, 0f);

    // At 16:10, where the shift brings the boards 7.2 units apart, the two panels meet and do not overlap.
    private const float BoardPanelSize = BoardLayout.PanelSize;
    // No wider than the panel: where the boards meet (16:10 and narrower) the two frames must not overlap.
    private const float FocusFrameSize = BoardPanelSize;
    private const int HoverCanvasOrder = 15;
    private const float KeyboardCursorSize = 1.02f;

    // The bot board lies far above the view and far from the parking position (100, 100) of unplaced pieces.
    private static readonly Vector3 BotBoardCenter = new(0f, 40f, 0f);
    private static readonly Vector3 TemplatesPosition = new(-60f, -60f, 0f);

    // The support board lies exactly over the player's board, so the piece copies (made where the pieces are) fit it.
    private const float SupportBoardScale = 1f;


    // Tall enough to fill the view of a window as narrow as 1:1.
    private const float BackdropHeight = 22f;

    public string SceneName => GameScenes.GamePlay;

    public void Build(GameRuntime runtime, Scene scene)
    {
        AdControllerObject.Create(runtime);
        runtime.Camera.Background = Theme.BackgroundBottom;
        runtime.Camera.ViewHeight = CameraViewHeight;
        runtime.Camera.MinVisibleWidth = CameraMinVisibleWidth;
        runtime.Camera.Center = CameraCenter;

        var backdrop = new GameObject(runtime, "Backdrop") { LocalPosition = new Vector3(CameraCenter, 0f) };
        backdrop.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite { Name = "backdrop", Fill = Theme.Background, FillBottom = Theme.BackgroundBottom, Size = new Vector2(60, BackdropHeight) },
            SortingOrder = DrawOrder.Backdrop,
        });

        var templates = new GameObject(runtime, "Templates") { LocalPosition = TemplatesPosition };
        var resources = new GameObject(runtime, "ResourceManager").AddComponent<ResourceManager>();
        PieceCatalog.Populate(resources, templates);

        var controllerObject = new GameObject(runtime, "GameManager");
        controllerObject.AddComponent(new NetworkView { viewId = ViewIds.MatchController });
        var gm = controllerObject.AddComponent<GameManager>();
        gm.markers = MatchMarkers.Build(templates);
        templates.SetActive(false);

        BuildPlayerSide(runtime, gm);
        BuildEnemySide(runtime, gm);
        BuildBotBoard(runtime, gm);

        new GameObject(runtime, "DatabaseManager").AddComponent<DatabaseManager>();

        var network = new GameObject(runtime, "Network");
        network.AddComponent<RoomMatchmaker>();
        network.AddComponent<ShowStatusNetwork>();
        var ping = network.AddComponent<ShowPing>();
        var referee = new GameObject(runtime, "RefereeLink");
        referee.AddComponent(new NetworkView { viewId = ViewIds.Referee });
        referee.AddComponent<RefereeLink>();

        BuildInterface(runtime, gm, ping);
        BannerRoom.Create(runtime, scene.Find("Canvas"));
        BuildLayout(runtime, scene, backdrop, gm);
        AutoPlayer.AddIfAsked(runtime);
    }

    private static void BuildLayout(GameRuntime runtime, Scene scene, GameObject backdrop, GameManager gm)
    {
        var layout = new GameObject(runtime, "Layout").AddComponent(new MatchLayout
        {
            homePlayer = PlayerBoardCenter,
            homeEnemy = EnemyBoardCenter,
            backdrop = backdrop,
            portraitStatusDrop = PortraitStatusDrop,
            portraitMinCanvasWidth = PortraitMinCanvasWidth,
        });
        foreach (var name in new[] { "Canvas/StatusPanel", "Canvas/TurnDisplay" })
        {
            if (scene.Find(name)?.GetComponent<RectTransform>() is { } rt)
                layout.statusLine.Add(rt);
        }

        var hover = new GameObject(runtime, "HoverMarker");
        hover.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite
            {
                Name = "cell-hover",
                Shape = SpriteShape.RoundedRectangle,
                Fill = Theme.AccentPlayer.WithAlpha(0.22f),
                Outline = Theme.AccentPlayer,
                OutlineWidth = 0.09f,
                Roundness = 0.28f,
                Size = new Vector2(BoardLayout.CellSize, BoardLayout.CellSize),
            },
            SortingOrder = DrawOrder.HoverMarker,
        });
        hover.SetActive(false);
        layout.hoverMarker = hover;

        var focus = new GameObject(runtime, "EnemyFocus", gm.tableEnemyTransform);
        focus.AddComponent(new SpriteRenderer
        {
            Sprite = Theme.FocusFrame("enemy-focus", Theme.AccentPlayer, new Vector2(FocusFrameSize, FocusFrameSize)),
            SortingOrder = DrawOrder.FocusFrame,
        });
        focus.SetActive(false);
        layout.enemyFocus = focus;
        layout.endTurnButton = scene.Find("Canvas/EndTurnButton")?.GetComponent<UIButton>();
        ButtonHover.Create(runtime, HoverCanvasOrder);
        BuildKeyboard(runtime, scene, gm);
    }

    // The keyboard's cursor: a bold frame a little larger than a cell, over the markers, so what it points at shows.
    private static void BuildKeyboard(GameRuntime runtime, Scene scene, GameManager gm)
    {
        var cursor = new GameObject(runtime, "KeyboardCursor");
        cursor.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite
            {
                Name = "keyboard-cursor",
                Shape = SpriteShape.RoundedRectangle,
                Fill = Theme.Accent.WithAlpha(0.16f),
                Outline = Theme.Accent,
                OutlineWidth = 0.12f,
                Roundness = 0.3f,
                Size = new Vector2(KeyboardCursorSize, KeyboardCursorSize),
            },
            SortingOrder = DrawOrder.KeyboardCursor,
        });
        cursor.SetActive(false);
        new GameObject(runtime, "Keyboard").AddComponent(new MatchKeyboard
        {
            cursor = cursor,
            endTurnButton = scene.Find("Canvas/EndTurnButton")?.GetComponent<UIButton>(),
            helpButton = gm.helpUI is { ChildCount: > 1 } help ? help.GetChild(1).GetComponent<UIButton>() : null,
        });
    }

    private static void BuildPlayerSide(GameRuntime runtime, GameManager gm)
    {
        // Child 0 is the focus frame the turn banners show and fade; child 1 holds the panel, two levels below this root.
        var side = new GameObject(runtime, "PlayerSide") { LocalPosition = PlayerBoardCenter };
        var overlay = new GameObject("FocusOverlay", side);
        new GameObject("FocusFrame", overlay).AddComponent(new SpriteRenderer
        {
            Sprite = Theme.FocusFrame("player-focus", Theme.AccentPlayer, new Vector2(FocusFrameSize, FocusFrameSize)),
            SortingOrder = DrawOrder.FocusFrame,
        });
        overlay.SetActive(false);

        var frame = new GameObject("PlayerFrame", side);
        gm.Banners.backgroundTablePlayer = Panel(frame, "PlayerBackground", Theme.PanelPlayer);

        var board = BuildCells(side, "TablePlayer", Theme.CellPlayer, isEnemy: false);
        board.AddComponent(new NetworkView { viewId = ViewIds.PlayerBoard });
        var table = board.AddComponent<ParentTable>();
        table.supportTable = SupportBoardFactory.Create(side, PlayerBoardCenter, SupportBoardScale);

        gm.playerParentTable = table;
        gm.tablePlayerTransform = side;
    }

    private static void BuildEnemySide(GameRuntime runtime, GameManager gm)
    {
        var side = new GameObject(runtime, "EnemySide") { LocalPosition = EnemyBoardCenter };
        var frame = new GameObject("EnemyFrame", side);
        gm.Banners.backgroundTableEnemy = Panel(frame, "EnemyBackground", Theme.PanelEnemy);
        var board = BuildCells(side, "TableEnemy", Theme.CellEnemy, isEnemy: true);
        board.AddComponent<ParentTableEnemy>();
        gm.tableEnemyTransform = side;
    }

    private static void BuildBotBoard(GameRuntime runtime, GameManager gm)
    {
        var side = new GameObject(runtime, "BotSide") { LocalPosition = BotBoardCenter };
        var board = BuildCells(side, "TableBot", Theme.CellPlayer, isEnemy: false);
        board.AddComponent(new ParentTable { isBot = true });
        board.SetActive(false);
        gm.tableBot = board;
    }

    private static SpriteRenderer Panel(GameObject parent, string name, Color4 fill)
    {
        var o = new GameObject(name, parent);
        return o.AddComponent(new SpriteRenderer
        {
            Sprite = Theme.RoundedPanel(name + "-panel", fill, Color4.Lerp(fill, Color4.Black, 0.3f), new Vector2(BoardPanelSize, BoardPanelSize), 0.06f),
            SortingOrder = DrawOrder.BoardPanel,
        });
    }

    // Every child of a board object is a cell: named by its id, tagged, with a contact area and a Table.
    private static GameObject BuildCells(GameObject parent, string name, Color4 cellColour, bool isEnemy)
    {
        var board = new GameObject(name, parent);
        var cellSprite = Theme.Cell(name + "-cell", cellColour, BoardLayout.CellSize);
        for (var id = 0; id < BoardModel.CellCount; id++)
        {
            var c = new GameObject(id.ToString(CultureInfo.InvariantCulture), board)
            {
                Tag = Table.CellTag,
                LocalPosition = BoardLayout.CellOffset(id),
            };
            c.AddComponent(new SpriteRenderer { Sprite = cellSprite, SortingOrder = DrawOrder.Cell });
            c.AddComponent(new BoxCollider2D { Size = new Vector2(BoardLayout.CellContactSize, BoardLayout.CellContactSize) });
            c.AddComponent(new Table { isEnemy = isEnemy });
        }

        return board;
    }
}
