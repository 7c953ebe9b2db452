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
    public bool IsPickable => isEnemy && !isChoosed && Runtime.Instances.Get<GameManager>() is { CanChooseNow: true };

    /// <summary>Chooses the cell, withdraws its choice, or confirms its help marker; ignored outside this device's choosing phase.</summary>
    public void OnPointerDown()
    {
        var gm = Runtime.Instances.Get<GameManager>();
        if (!isEnemy || gm is null || !gm.CanChooseNow || isChoosed)
            return;

        if (helpGO is not null)
        {
            gm.HandleCountMoves_RPC(-1);
            gm.countHelpUsed--;
            RemoveHelpMarker();
            PlaceChooseMarker();
        }
        else if (chooseGO is not null)
        {
            gm.HandleCountMoves_RPC(1);
            gm.HandleShowOpponentChooseTable_RPC(id);
            RemoveChooseMarker();
            gm.countTableChoosed--;
            return;
        }
        else
        {
            PlaceChooseMarker();
            gm.HandleCountMoves_RPC(-1);
        }

        gm.HandleShowOpponentChooseTable_RPC(id);
        gm.countTableChoosed++;
        if (gm.countTableChoosed == BoardModel.CellCount)
            gm.statusTurnGame = StatusTurnGame.End;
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
    public void PlaceChooseMarker() => chooseGO ??= MakeMarker(Runtime.Instances.Get<GameManager>()?.chooseObject);

    /// <summary>Puts a help marker on the cell unless it has one.</summary>
    public void PlaceHelpMarker() => helpGO ??= MakeMarker(Runtime.Instances.Get<GameManager>()?.helpObject);

    /// <summary>Puts a right (hit) marker on the cell unless it has one.</summary>
    public void PlaceRightMarker() => rightGO ??= MakeMarker(Runtime.Instances.Get<GameManager>()?.rightObject);

    /// <summary>Puts a wrong (miss) marker on the cell unless it has one.</summary>
    public void PlaceWrongMarker() => wrongGo ??= MakeMarker(Runtime.Instances.Get<GameManager>()?.wrongObject);

    public void RemoveChooseMarker() => RemoveMarker(ref chooseGO, Runtime.Instances.Get<GameManager>()?.chooseObject);

    public void RemoveHelpMarker() => RemoveMarker(ref helpGO, Runtime.Instances.Get<GameManager>()?.helpObject);

    public void RemoveRightMarker() => RemoveMarker(ref rightGO, Runtime.Instances.Get<GameManager>()?.rightObject);

    public void RemoveWrongMarker() => RemoveMarker(ref wrongGo, Runtime.Instances.Get<GameManager>()?.wrongObject);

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

    // Markers ride on the cell, so they follow the board wherever the scene moves it.
    private GameObject? MakeMarker(GameObject? template)
    {
        if (template is null)
        {
            Runtime.Log.Warning($"Cell {id}: no marker template in the scene");
            return null;
        }

        return Runtime.Instances.Get<GameManager>()?.markerPool is { } pool
            ? pool.Take(template, GameObject)
            : Runtime.Instantiate(template, GameObject.Position, GameObject.Rotation, GameObject);
    }

    private void RemoveMarker(ref GameObject? marker, GameObject? template)
    {
        if (marker is null)
            return;
        if (template is not null && Runtime.Instances.Get<GameManager>()?.markerPool is { } pool)
            pool.Return(template, marker);
        else
            marker.Destroy();
        marker = null;
    }
}
