using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    /// <summary>Where a piece waits, far outside every board, until the placement run puts it on a cell.</summary>
    public static readonly Vector3 ParkingPosition = new(100f, 100f, 0f);

    /// <summary>Piece indices in placing order: largest first.</summary>
    public static readonly IReadOnlyList<int> PlacingOrder = PieceRoster.PlacingOrder;

    private bool hasPieces;

    /// <summary>Whether this board has created its six pieces.</summary>
    public bool HasPieces => hasPieces;

    /// <summary>The piece object of index <paramref name="k"/> (0 = <see cref="block2"/> to 5 = <see cref="block62"/>).</summary>
    public GameObject? PieceAt(int k) => k switch
    {
        0 => block2,
        1 => block3,
        2 => block4,
        3 => block5,
        4 => block61,
        5 => block62,
        _ => null,
    };

    private void SetPiece(int k, GameObject piece)
    {
        switch (k)
        {
            case 0: block2 = piece; break;
            case 1: block3 = piece; break;
            case 2: block4 = piece; break;
            case 3: block5 = piece; break;
            case 4: block61 = piece; break;
            case 5: block62 = piece; break;
        }
    }

    /// <summary>The template list piece <paramref name="k"/> takes its shape from.</summary>
    public static List<GameObject> TemplatesFor(ResourceManager rm, int k) => k switch
    {
        0 => rm.listBlock2,
        1 => rm.listBlock3,
        2 => rm.listBlock4,
        3 => rm.listBlock5,
        _ => rm.listBlock6,
    };

    /// <summary>The squares of <paramref name="piece"/> in child order.</summary>
    public static IEnumerable<Block> SquaresOf(GameObject? piece)
    {
        if (piece is null)
            yield break;
        foreach (var child in piece.Children)
        {
            if (child.GetComponent<Block>() is { } square)
                yield return square;
        }
    }

    /// <summary>Every square of the six pieces, in piece order and child order.</summary>
    public IEnumerable<Block> AllSquares()
    {
        for (var k = 0; k < BoardModel.PieceCount; k++)
        {
            foreach (var square in SquaresOf(PieceAt(k)))
                yield return square;
        }
    }

    /// <summary>
    /// Creates piece k for every entry k of the shape list (entries past the sixth are ignored) at the parking
    /// position, in its colour. A shape variant outside its template list is replaced by variant 0, with a log line;
    /// the correction is written back so the opponent board rebuilt from the same list agrees.
    /// </summary>
    internal void CreatePieces()
    {
        if (hasPieces)
        {
            Runtime.Log.Warning($"{GameObject.Name}: the pieces exist already; not created again.");
            return;
        }

        var rm = ResourceManager.Instance;
        if (rm is null)
        {
            Runtime.Log.Error("No piece catalogue in the scene: the board cannot create its pieces.");
            return;
        }

        var n = Math.Min(listTypeBlock.Count, BoardModel.PieceCount);
        if (listIDColorBlock.Count < n)
        {
            Runtime.Log.Warning($"Piece set has {listIDColorBlock.Count} colours for {n} shapes; pieces not created.");
            return;
        }

        // Created in placing order, largest first: contact reports come in creation order, so a piece placed
        // earlier always settles its claims before a later piece, dropped on top of it, can take its cells.
        for (var k = n - 1; k >= 0; k--)
        {
            var (piece, variant) = BuildPiece(Runtime, rm, k, listTypeBlock[k], listIDColorBlock[k], "");
            listTypeBlock[k] = variant;
            SetPiece(k, piece);
        }

        hasPieces = true;
    }

    /// <summary>
    /// Makes piece <paramref name="k"/> from its template list at the parking position, its squares in colour
    /// <paramref name="colour"/>. A shape variant outside the list becomes variant 0, with a log line; the variant
    /// used is returned beside the piece. Both boards of a match build their pieces here.
    /// </summary>
    internal static (GameObject Piece, int Variant) BuildPiece(GameRuntime runtime, ResourceManager rm, int k, int variant, int colour, string whose)
    {
        var templates = TemplatesFor(rm, k);
        if (variant < 0 || variant >= templates.Count)
        {
            runtime.Log.Warning($"Shape variant {variant} of {whose}piece {k} is outside its {templates.Count} templates; using variant 0.");
            variant = 0;
        }

        var piece = runtime.Instantiate(templates[variant], ParkingPosition, 0f);
        var sprite = colour >= 0 && colour < rm.listBlockSprite.Count ? rm.listBlockSprite[colour] : null;
        foreach (var square in SquaresOf(piece))
        {
            if (square.Renderer is { } renderer)
                renderer.Sprite = sprite;
            square.idColorBlock = colour;
        }

        return (piece, variant);
    }
}
