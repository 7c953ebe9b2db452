using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Fits the match to the window whenever its size changes: the boards stand side by side in a landscape window,
/// a little closer or further apart with its ratio, and one above the other in a portrait one; the camera shows both
/// between the interface's top band (title, status, profile cards) and bottom band (banners, help, end turn), and the
/// interface is scaled down where the window is too narrow or too short for its bands, so that nothing overlaps or is
/// cut off at any shape. A board moves with everything that lies on it, so a match can be resized while it runs. It
/// also shows, at a glance, where play is: the pickable cell under the pointer, and a frame around the opponent's
/// board while this device is choosing.
/// </summary>
public sealed class MatchLayout : Component
{
    /// <summary>Sideways shift, in world units, of each board between the reference ratio and 16:10.</summary>
    public const float AspectShift = 0.8f;

    /// <summary>Aspect ratio at which the boards have moved by exactly <see cref="AspectShift"/>.</summary>
    public const float AspectShiftRatio = 1.6f;

    /// <summary>Below this aspect ratio (portrait windows) the boards are stacked, the player's above the opponent's.</summary>
    public const float StackBelowAspect = 1f;

    /// <summary>World units between the stacked panels, room for the lower board's profile card.</summary>
    public const float StackGap = 1.3f;

    /// <summary>Where the scene puts the two boards, their places at the reference ratio; set by the scene.</summary>
    public Vector3 homePlayer;
    public Vector3 homeEnemy;

    /// <summary>World rectangle the boards and their panels take, centred on the boards; measured from the boards.</summary>
    public Vector2 boardsSize = new(16.8f, 7.5f);

    /// <summary>World centre of that rectangle.</summary>
    public Vector2 boardsCenter = new(0f, -0.55f);

    /// <summary>World units kept free around the two panels.</summary>
    public Vector2 boardsMargin = new(0.4f, 0.15f);

    /// <summary>Canvas units the top band needs (title and status line, then the cards over the boards).</summary>
    public float topBand = 142f;

    /// <summary>Canvas units the bottom band needs (banners, help, end turn).</summary>
    public float bottomBand = 104f;

    /// <summary>Least canvas width in which the top and bottom rows fit side by side.</summary>
    public float minCanvasWidth = 960f;

    /// <summary>Canvas units the status line moves down in a portrait window, under the title and ping, where that
    /// gives a larger interface: the top band grows by as much, and the width needed is <see cref="portraitMinCanvasWidth"/>.</summary>
    public float portraitStatusDrop;

    /// <summary>Least canvas width in a portrait window, where the status line has a row of its own.</summary>
    public float portraitMinCanvasWidth = 960f;

    /// <summary>The panels of the status line (status and turn display), moved down in a portrait window.</summary>
    public List<RectTransform> statusLine = [];

    /// <summary>Canvas width of a profile card, which must not be wider than its board.</summary>
    public float cardWidth = 450f;

    /// <summary>Canvas height of a profile card, which must fit between stacked boards.</summary>
    public float cardHeight = 68f;

    /// <summary>World units between a board's panel and the card above it.</summary>
    public float cardLift = 0.1f;

    /// <summary>The backdrop sprite, stretched over the whole view.</summary>
    public GameObject? backdrop;

    public Vector2 backdropSize = new(60f, 22f);

    /// <summary>Shown on the pickable cell under the pointer.</summary>
    public GameObject? hoverMarker;

    /// <summary>Shown around the opponent's board while this device chooses.</summary>
    public GameObject? enemyFocus;

    /// <summary>The end-turn control, pressable (and lit under the pointer) only while it would end a turn.</summary>
    public UIButton? endTurnButton;

    private int laidOutWidth;
    private int laidOutHeight;
    private float laidOutInset = -1;
    private Vector3 laidOutPlayer;
    private Vector3 laidOutEnemy;
    private float stackedGap = float.PositiveInfinity;
    private readonly List<Canvas> canvases = [];
    private readonly List<Vector2> statusLineHome = [];
    private bool statusDropped;
    private Vector2 focusPointer;
    private Vector2 focusWorld;
    private long focusVersion = -1;
    private Table? cellUnderPointer;

    /// <summary>The canvas scale the layout chose for a window of this size (interface units to pixels).</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>Pixels along the bottom the layout leaves to a layer over the scene (the ad banner).</summary>
    public float BottomInset { get; private set; }

    /// <summary>Canvas units of the top band as laid out now: deeper while the status line has its own row.</summary>
    public float TopBand => TopBandFor(statusDropped);

    private float TopBandFor(bool portrait) => topBand + (portrait ? portraitStatusDrop : 0f);

    /// <summary>
    /// The interface scale and the world's pixels per unit for a window of <paramref name="w"/> by <paramref name="h"/>
    /// with <paramref name="inset"/> pixels along the bottom taken: the interface's own scale where it fits, smaller
    /// where a band or a card would not.
    /// </summary>
    public (float CanvasScale, float PixelsPerUnit) Fit(float w, float h, float inset = 0f)
    {
        var (s, ppu, _) = Choose(w, h, inset);
        return (s, ppu);
    }

    // A portrait window gives the status line a row of its own when that lets the interface be larger; the row
    // costs height, so where the interface would not grow (a short portrait window) the boards keep it.
    private (float S, float Ppu, bool Dropped) Choose(float w, float h, float inset)
    {
        var (s, ppu) = FitWith(w, h, inset, dropped: false);
        if (h <= w || portraitStatusDrop <= 0f)
            return (s, ppu, false);
        var (sd, ppud) = FitWith(w, h, inset, dropped: true);
        return sd > s * 1.01f ? (sd, ppud, true) : (s, ppu, false);
    }

    private (float CanvasScale, float PixelsPerUnit) FitWith(float w, float h, float inset, bool dropped)
    {
        var natural = MathF.Sqrt(w / 1280f * (h / 720f));
        var top = TopBandFor(dropped);
        var free = MathF.Max(1f, h - inset);
        var s = MathF.Min(natural, MathF.Min(w / (dropped ? portraitMinCanvasWidth : minCanvasWidth), free / (top + bottomBand + 200f)));
        var ppu = MathF.Min((free - (top + bottomBand) * s) / boardsSize.Y, w / boardsSize.X);
        s = MathF.Min(s, ppu * (BoardLayout.PanelSize + boardsMargin.X) / cardWidth);
        s = MathF.Min(s, ppu * (stackedGap - cardLift) / cardHeight);
        ppu = MathF.Min((free - (top + bottomBand) * s) / boardsSize.Y, w / boardsSize.X);
        return (s, ppu);
    }

    /// <summary>
    /// How far the player's board moves sideways at aspect ratio <paramref name="aspect"/>; the opponent's moves the
    /// other way. Narrower than 16:10 the boards would come closer than their panels allow and overlap, so they stay
    /// as at 16:10; the camera fits whatever width they take.
    /// </summary>
    public static float BoardShiftFor(float referenceAspect, float aspect)
    {
        var shift = (referenceAspect - aspect) * AspectShift / (referenceAspect - AspectShiftRatio);
        return float.IsFinite(shift) ? MathF.Min(shift, AspectShift) : 0f;
    }

    /// <summary>
    /// The places of the two boards in a window of ratio <paramref name="aspect"/>, from their places at the
    /// reference ratio: moved sideways in a landscape window, so that they fill it; one above the other, centred where
    /// the two stood, in a portrait one, where side by side they would be small.
    /// </summary>
    public static (Vector3 Player, Vector3 Enemy) BoardPlaces(Vector3 player, Vector3 enemy, float aspect, float referenceAspect)
    {
        if (aspect < StackBelowAspect)
        {
            var middle = (player + enemy) / 2;
            var half = (BoardLayout.PanelSize + StackGap) / 2;
            return (player with { X = middle.X, Y = middle.Y + half }, enemy with { X = middle.X, Y = middle.Y - half });
        }

        var shift = BoardShiftFor(referenceAspect, aspect);
        return (player with { X = player.X + shift }, enemy with { X = enemy.X - shift });
    }

    /// <summary>
    /// Puts the two boards of <paramref name="gm"/>'s match at <paramref name="player"/> and <paramref name="enemy"/>,
    /// each with what lies on it: its cells and their markers, the player's pieces and their support board, and the
    /// opponent's pieces rebuilt here or still to be. A piece waiting off the boards stays where it is.
    /// </summary>
    public static void MoveBoards(GameManager gm, Vector3 player, Vector3 enemy)
    {
        if (gm.tablePlayerTransform is { } p)
        {
            var delta = player - p.Position;
            var pieces = gm.playerParentTable;
            for (var k = 0; k < BoardModel.PieceCount && delta != Vector3.Zero; k++)
                MoveIfOn(pieces?.PieceAt(k), p.Position, delta);
            p.Position = player;
        }

        if (gm.tableEnemyTransform is { } e)
        {
            var delta = enemy - e.Position;
            if (delta == Vector3.Zero)
                return;
            MoveIfOn(gm.Pieces.block2Enemy, e.Position, delta);
            MoveIfOn(gm.Pieces.block3Enemy, e.Position, delta);
            MoveIfOn(gm.Pieces.block4Enemy, e.Position, delta);
            MoveIfOn(gm.Pieces.block5Enemy, e.Position, delta);
            MoveIfOn(gm.Pieces.block61Enemy, e.Position, delta);
            MoveIfOn(gm.Pieces.block62Enemy, e.Position, delta);
            if (gm.Runtime.Instances.Get<Opponent.ParentTableEnemy>() is { } board)
            {
                for (var i = 0; i < board.listPositionLeaderBlock.Count; i++)
                    board.listPositionLeaderBlock[i] += delta;
            }

            e.Position = enemy;
        }
    }

    // A piece's origin is its leader square, on a cell of its board; a parked piece lies far from every board.
    private static void MoveIfOn(GameObject? piece, Vector3 boardCentre, Vector3 delta)
    {
        if (piece is null || piece.IsDestroyed)
            return;
        var reach = BoardLayout.PanelSize / 2;
        if (MathF.Abs(piece.Position.X - boardCentre.X) <= reach && MathF.Abs(piece.Position.Y - boardCentre.Y) <= reach)
            piece.Position += delta;
    }

    protected override void Update()
    {
        var inset = Runtime.Services.Get<ScreenInsets>()?.BottomPixels(Runtime.ScreenWidth, Runtime.ScreenHeight) ?? 0f;
        if (Runtime.ScreenWidth != laidOutWidth || Runtime.ScreenHeight != laidOutHeight)
            PlaceBoards();
        if (Runtime.ScreenWidth != laidOutWidth || Runtime.ScreenHeight != laidOutHeight || inset != laidOutInset || BoardsMoved())
            LayOut(inset);
        UpdateFocus();
    }

    // The boards' places follow the window's shape, from the places the scene gave them.
    private void PlaceBoards()
    {
        if (Runtime.Instances.Get<GameManager>() is not { } gm || Runtime.ScreenHeight <= 0)
            return;
        var (player, enemy) = BoardPlaces(homePlayer, homeEnemy, (float)Runtime.ScreenWidth / Runtime.ScreenHeight, gm.tyLeChuan);
        MoveBoards(gm, player, enemy);
    }

    private bool BoardsMoved() => Runtime.Instances.Get<GameManager>() is { tablePlayerTransform: { } p, tableEnemyTransform: { } e }
        && (p.Position != laidOutPlayer || e.Position != laidOutEnemy);

    // The rectangle both panels take, wherever the scene start put them (side by side or stacked).
    private void MeasureBoards()
    {
        if (Runtime.Instances.Get<GameManager>() is not { tablePlayerTransform: { } player, tableEnemyTransform: { } enemy })
            return;
        laidOutPlayer = player.Position;
        laidOutEnemy = enemy.Position;
        var half = BoardLayout.PanelSize / 2;
        var min = Vector2.Min(new Vector2(laidOutPlayer.X, laidOutPlayer.Y), new Vector2(laidOutEnemy.X, laidOutEnemy.Y)) - new Vector2(half);
        var max = Vector2.Max(new Vector2(laidOutPlayer.X, laidOutPlayer.Y), new Vector2(laidOutEnemy.X, laidOutEnemy.Y)) + new Vector2(half);
        boardsSize = max - min + 2 * boardsMargin;
        boardsCenter = (min + max) / 2;
        // One board above the other: the lower one's card stands in the gap between them.
        var gap = MathF.Abs(laidOutPlayer.Y - laidOutEnemy.Y) - BoardLayout.PanelSize;
        stackedGap = gap > 0 && MathF.Abs(laidOutPlayer.X - laidOutEnemy.X) < BoardLayout.PanelSize ? gap : float.PositiveInfinity;
    }

    private void LayOut(float inset)
    {
        laidOutWidth = Runtime.ScreenWidth;
        laidOutHeight = Runtime.ScreenHeight;
        laidOutInset = inset;
        BottomInset = inset;
        MeasureBoards();
        float w = laidOutWidth, h = laidOutHeight;
        var (s, ppu, dropped) = Choose(w, h, inset);
        CanvasScale = s;
        DropStatusLine(dropped);

        // A reference resolution k times the usual one scales every canvas by 1/k.
        var k = MathF.Sqrt(w / 1280f * (h / 720f)) / s;
        if (canvases.Count == 0)
            canvases.AddRange(GameObject.Scene.FindAll<Canvas>());
        foreach (var c in canvases)
        {
            c.ReferenceResolution = new Vector2(1280f * k, 720f * k);
            c.BottomInset = inset;
        }

        var camera = Runtime.Camera;
        camera.MinVisibleWidth = 0;
        camera.ViewHeight = h / ppu;
        var top = TopBand * s;
        var free = h - inset - top - bottomBand * s;
        camera.Center = new Vector2(boardsCenter.X, boardsCenter.Y - (h / 2 - top - free / 2) / ppu);

        if (backdrop is not null)
        {
            backdrop.LocalPosition = new Vector3(camera.Center, 0f);
            backdrop.LocalScale = new Vector3(MathF.Max(1f, w / ppu / backdropSize.X * 1.05f), MathF.Max(1f, h / ppu / backdropSize.Y * 1.05f), 1f);
        }
    }

    // The status line down in its own row under the title and ping, or back up beside them.
    private void DropStatusLine(bool drop)
    {
        if (statusLineHome.Count == 0)
        {
            foreach (var rt in statusLine)
                statusLineHome.Add(rt.AnchoredPosition);
        }

        statusDropped = drop;
        for (var i = 0; i < statusLine.Count; i++)
            statusLine[i].AnchoredPosition = statusLineHome[i] - new Vector2(0f, statusDropped ? portraitStatusDrop : 0f);
    }

    // The opponent's cell under the pointer (none where the interface covers it), looked for again only when the
    // pointer, the view or the scene has changed since the last look.
    private Table? CellUnderPointer(GameManager gm)
    {
        var pointer = Runtime.Input.PointerPosition;
        var p = Runtime.Camera.ScreenToWorld(pointer, Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (pointer == focusPointer && p == focusWorld && Runtime.SceneVersion == focusVersion)
            return cellUnderPointer;
        cellUnderPointer = null;
        if (Runtime.Ui.HitTest(pointer) is null)
        {
            // An index loop: a foreach over the list's interface would allocate an enumerator every frame.
            var cells = gm.EnemyCells;
            for (var i = 0; i < cells.Count; i++)
            {
                var c = cells[i].GameObject.Position;
                if (MathF.Abs(p.X - c.X) <= BoardLayout.CellSize / 2 && MathF.Abs(p.Y - c.Y) <= BoardLayout.CellSize / 2)
                {
                    cellUnderPointer = cells[i];
                    break;
                }
            }
        }

        // The interface was hit as last laid out: anything changed since makes the next frame look again.
        focusPointer = pointer;
        focusWorld = p;
        focusVersion = Runtime.Ui.LaidOutVersion;
        return cellUnderPointer;
    }

    private void UpdateFocus()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        var choosing = gm is { CanChooseNow: true };
        if (enemyFocus is not null && enemyFocus.ActiveSelf != choosing)
            enemyFocus.SetActive(choosing);
        var canEnd = gm is { CanEndTurnNow: true };
        if (endTurnButton is not null && endTurnButton.Interactable != canEnd)
            endTurnButton.Interactable = canEnd;
        if (hoverMarker is null)
            return;

        Table? hovered = null;
        if (choosing && gm is not null)
        {
            var cell = CellUnderPointer(gm);
            hovered = cell is { IsPickable: true } ? cell : null;
        }

        if (hovered is null)
        {
            if (hoverMarker.ActiveSelf)
                hoverMarker.SetActive(false);
            return;
        }

        hoverMarker.Position = hovered.GameObject.Position;
        if (!hoverMarker.ActiveSelf)
            hoverMarker.SetActive(true);
    }
}
