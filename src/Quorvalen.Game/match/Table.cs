using System.Collections;
using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Match;

/// <summary>
/// One cell of a board. Its object is named by its id ("0" to "48") and tagged "Table"; it carries a box
/// contact area for presses and for the squares lying on it, and at most one marker of each kind.
/// </summary>
public sealed class Table : Component, IPointerHandler
{
    /// <summary>Tag every cell object carries; contacts with anything else are ignored.</summary>
    public const string CellTag = "Table";

    /// <summary>Real seconds of each half of the found-square animation.</summary>
    public const float ShowFullBlockSeconds = 0.5f;

    // Each half keeps drawing a little past its length so its last frame lands on the end value.
    private const float ShowFullBlockTail = 0.1f;

    private const int MarkerKinds = 4;

    /// <summary>A square has claimed the cell during placement.</summary>
    public bool isFull;

    /// <summary>The cell's id, 0 to 48, read from its object's name.</summary>
    public int id;

    /// <summary>Colour id of the square on the cell, or -1 for an empty cell.</summary>
    public int idColorBlock = -1;

    /// <summary>The cell belongs to the opponent's board as shown on this device; set by the scene.</summary>
    public bool isEnemy;

    /// <summary>The square on the cell, recorded by the contact rules.</summary>
    public Block? block;

    public GameObject? chooseGO;
    public GameObject? helpGO;
    public GameObject? rightGO;
    public GameObject? wrongGo;

    /// <summary>The cell has been played and cannot be chosen again.</summary>
    public bool isChoosed;

    /// <summary>The cell has been revealed and holds a square.</summary>
    public bool isChoosedRight;

    /// <summary>The cell id an object name stands for ("17" is 17), or -1 for a name that is not a plain decimal number.</summary>
    public static int IdFromName(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;

    /// <summary>Whether a press on this cell would do something now: a free cell of the opponent's board in this device's choosing phase.</summary>
    public bool IsPickable => isEnemy && !isChoosed && Match is { CanChooseNow: true };

    // The match controller of this cell's engine, if the scene has one.
    private GameManager? Match => Runtime.Instances.Get<GameManager>();

    /// <summary>Chooses the cell, withdraws its choice, or confirms its help marker; ignored outside this device's choosing phase.</summary>
    public void OnPointerDown()
    {
        var gm = Match;
        if (!isEnemy || gm is null || !gm.CanChooseNow || isChoosed)
            return;

        if (helpGO is not null)
            gm.ChooseHelpedCell(this);
        else if (chooseGO is not null)
            gm.WithdrawCell(this);
        else
            gm.ChooseCell(this);
    }

    private ReusedSequence? showFullBlock;

    /// <summary><see cref="AnimationShowFullBlock"/> on an iterator reused between runs.</summary>
    public ReusedSequence ShowFullBlock => showFullBlock ??= new ReusedSequence(AnimationShowFullBlock);

    /// <summary>A new sequence, on unscaled real time: the right marker fades out, then the cell's square fades in.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator AnimationShowFullBlock()
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            var start = Runtime.Time.RealTime;
            while (Runtime.Time.RealTime - start <= ShowFullBlockSeconds + ShowFullBlockTail)
            {
                var k = Math.Clamp((Runtime.Time.RealTime - start) / ShowFullBlockSeconds, 0.0, 1.0);
                if (rightGO?.GetComponent<SpriteRenderer>() is { } marker)
                    marker.Color = Color4.White.WithAlpha((float)(1 - k));
                yield return null;
            }

            RemoveRightMarker();
            start = Runtime.Time.RealTime;
            while (Runtime.Time.RealTime - start <= ShowFullBlockSeconds + ShowFullBlockTail)
            {
                var k = Math.Clamp((Runtime.Time.RealTime - start) / ShowFullBlockSeconds, 0.0, 1.0);
                if (block?.Renderer is { } square)
                    square.Color = Color4.White.WithAlpha((float)k);
                yield return null;
            }

            yield return Wait.EndOfPass;
        }
    }

    /// <summary>Puts a choose marker on the cell unless it has one.</summary>
    public void PlaceChooseMarker() => chooseGO ??= MakeMarker(MarkerKind.Choose);

    /// <summary>Puts a help marker on the cell unless it has one.</summary>
    public void PlaceHelpMarker() => helpGO ??= MakeMarker(MarkerKind.Help);

    /// <summary>Puts a right (hit) marker on the cell unless it has one.</summary>
    public void PlaceRightMarker() => rightGO ??= MakeMarker(MarkerKind.Right);

    /// <summary>Puts a wrong (miss) marker on the cell unless it has one.</summary>
    public void PlaceWrongMarker() => wrongGo ??= MakeMarker(MarkerKind.Wrong);

    public void RemoveChooseMarker() => RemoveMarker(ref chooseGO, MarkerKind.Choose);

    public void RemoveHelpMarker() => RemoveMarker(ref helpGO, MarkerKind.Help);

    public void RemoveRightMarker() => RemoveMarker(ref rightGO, MarkerKind.Right);

    public void RemoveWrongMarker() => RemoveMarker(ref wrongGo, MarkerKind.Wrong);

    /// <summary>Makes the cell's own sprite fully transparent, as a revealed empty cell shows.</summary>
    public void HideCellSprite()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = new Color4(0, 0, 0, 0);
    }

    protected override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (Table)base.CloneFor(target, map);
        copy.showFullBlock = null; // a reused sequence runs on the cell it was made for
        return copy;
    }

    protected override void Awake()
    {
        idColorBlock = -1;
        id = IdFromName(GameObject.Name);
        showFullBlock ??= new ReusedSequence(AnimationShowFullBlock, ready: 1);
        // One of each marker kind at most: taking one from the pool then grows no list.
        GameObject.ReserveChildren(GameObject.ChildCount + MarkerKinds);
    }

    private GameObject? MakeMarker(MarkerKind kind)
    {
        if (Match?.markers?.Take(kind, GameObject) is { } marker)
            return marker;
        Runtime.Log.Warning($"Cell {id}: no marker template in the scene");
        return null;
    }

    private void RemoveMarker(ref GameObject? marker, MarkerKind kind)
    {
        if (marker is null)
            return;
        if (Match?.markers is { } markers)
            markers.GiveBack(kind, marker);
        else
            marker.Destroy();
        marker = null;
    }
}
