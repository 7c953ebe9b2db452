using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// The match played from the keyboard: the arrow keys move a cursor over the opponent's board, Enter or Space
/// presses the cell under it (a pick, a pick taken back, a help confirmed, by the same rules as a tap), E ends the turn
/// and H asks for a help, each through its button. The keys are the board's only while nothing lies over it (a
/// dialog, the guide, a notice, the end panel): there they are the interface's. The cursor shows from the first key,
/// faint while the opponent moves, and goes when the pointer is pressed or Tab marks a button.
/// </summary>
public sealed class MatchKeyboard : Component, IKeyHandler
{
    /// <summary>The cell the cursor starts on: the board's centre.</summary>
    public const int StartCell = BoardModel.CellCount / 2;

    /// <summary>The cursor's mark on the board; set by the scene.</summary>
    public GameObject? cursor;

    /// <summary>The buttons E and H press; set by the scene.</summary>
    public UIButton? endTurnButton;
    public UIButton? helpButton;

    /// <summary>How strongly the cursor shows while the opponent moves: it still shows where it is, but picks nothing.</summary>
    public const float WaitingAlpha = 0.4f;

    private bool wanted;
    private bool? shownPickable;

    /// <summary>The cell under the cursor, 0 to 48.</summary>
    public int CursorCell { get; private set; } = StartCell;

    /// <summary>Whether the cursor is on screen now.</summary>
    public bool CursorShown => cursor is { ActiveSelf: true };

    private GameManager? Match => Runtime.Instances.Get<GameManager>();

    /// <summary>Whether the board has the keys now: a match in play with nothing over it.</summary>
    public static bool BoardHasTheKeys(GameManager gm) =>
        gm.statusGame == StatusGame.Playing && MatchBackKey.NothingOver(gm);

    public bool OnKey(InputEventKind key, char character)
    {
        if (Match is not { } gm || !BoardHasTheKeys(gm))
            return false;
        switch (key)
        {
            case InputEventKind.Up or InputEventKind.Down or InputEventKind.Left or InputEventKind.Right:
                Move(key);
                return true;
            case InputEventKind.Enter:
                return PressCell(gm);
            case InputEventKind.Character when character == ' ':
                return PressCell(gm);
            case InputEventKind.Character when char.ToLowerInvariant(character) == 'e':
                endTurnButton?.Click();
                return true;
            case InputEventKind.Character when char.ToLowerInvariant(character) == 'h':
                helpButton?.Click();
                return true;
            default:
                return false;
        }
    }

    protected override void Awake() => Runtime.Input.AddKeyHandler(this);

    protected override void OnDestroy() => Runtime.Input.RemoveKeyHandler(this);

    protected override void Update()
    {
        // The pointer, or a button marked by Tab, is what the player uses now.
        if (Runtime.Input.PointerPressed || Runtime.Ui.SelectionShown)
            wanted = false;
        var gm = Match;
        var show = wanted && gm is not null && BoardHasTheKeys(gm) && CursorCell < gm.EnemyCells.Count;
        if (cursor is null)
            return;
        if (show && cursor.Position != gm!.EnemyCells[CursorCell].Position)
            cursor.Position = gm.EnemyCells[CursorCell].Position;
        if (cursor.ActiveSelf != show)
            cursor.SetActive(show);
        var pickable = gm is { CanChooseNow: true };
        if (show && shownPickable != pickable && cursor.GetComponent<SpriteRenderer>() is { } look)
        {
            shownPickable = pickable;
            look.Color = Color4.White.WithAlpha(pickable ? 1f : WaitingAlpha);
        }
    }

    // The first key only brings the cursor out where it was; the next ones move it, and it stops at the board's edges.
    private void Move(InputEventKind key)
    {
        if (!wanted)
        {
            wanted = true;
            return;
        }

        int row = CursorCell / BoardModel.Side, column = CursorCell % BoardModel.Side;
        (row, column) = key switch
        {
            InputEventKind.Up => (row - 1, column),
            InputEventKind.Down => (row + 1, column),
            InputEventKind.Left => (row, column - 1),
            _ => (row, column + 1),
        };
        CursorCell = Math.Clamp(row, 0, BoardModel.Side - 1) * BoardModel.Side + Math.Clamp(column, 0, BoardModel.Side - 1);
    }

    // The cell under a cursor on screen is pressed as a tap presses it; with none shown yet, the key brings it out.
    private bool PressCell(GameManager gm)
    {
        if (!wanted)
        {
            wanted = true;
            return true;
        }

        if (CursorCell < gm.EnemyCells.Count)
            gm.EnemyCells[CursorCell].OnPointerDown();
        return true;
    }
}
