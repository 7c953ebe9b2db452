using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Scenes;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Board;

/// <summary>Builds the piece catalogue: the six square sprites and the piece templates of every size.</summary>
public static class PieceCatalog
{
    /// <summary>
    /// Fills <paramref name="rm"/> with the square sprites and the templates of the rules' standard shapes, built
    /// under <paramref name="templatesRoot"/> (an inactive object, so templates never take part in the frame).
    /// </summary>
    public static void Populate(ResourceManager rm, GameObject templatesRoot)
    {
        ArgumentNullException.ThrowIfNull(rm);
        ArgumentNullException.ThrowIfNull(templatesRoot);
        rm.listBlockSprite.Clear();
        for (var c = 0; c < BoardModel.ColourCount; c++)
            rm.listBlockSprite.Add(PiecePalette.SquareSprite(c));

        var shapes = ShapeCatalogue.Standard;
        Fill(rm.listBlock2, templatesRoot, "Block2", shapes.VariantsOfSize(2));
        Fill(rm.listBlock3, templatesRoot, "Block3", shapes.VariantsOfSize(3));
        Fill(rm.listBlock4, templatesRoot, "Block4", shapes.VariantsOfSize(4));
        Fill(rm.listBlock5, templatesRoot, "Block5", shapes.VariantsOfSize(5));
        Fill(rm.listBlock6, templatesRoot, "Block6", shapes.VariantsOfSize(6));
        Validate(rm);
    }

    /// <summary>
    /// Builds one template under <paramref name="parent"/>: a root with a <see cref="ParentBlock"/> and one square
    /// per offset (column right, row down, in cell pitches). The offset (0, 0) is the leader square; it is made the
    /// last child, so that within a physics step its contact report comes after its piece's other squares and the
    /// piece is known to lie on the board after a single step.
    /// </summary>
    public static GameObject BuildTemplate(GameObject parent, string name, IReadOnlyList<(int Column, int Row)> offsets)
    {
        var leaders = offsets.Count(o => o == (0, 0));
        if (leaders != 1 || offsets.Distinct().Count() != offsets.Count)
            throw new ArgumentException($"Template {name} needs distinct squares, exactly one at (0, 0).", nameof(offsets));

        var root = new GameObject(name, parent);
        root.AddComponent<ParentBlock>();
        var ordered = offsets.Where(o => o != (0, 0)).Append((0, 0)).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var (column, row) = ordered[i];
            var square = new GameObject("Square" + i.ToString(CultureInfo.InvariantCulture), root)
            {
                LocalPosition = new Vector3(column * BoardLayout.CellPitch, -row * BoardLayout.CellPitch, 0f),
            };
            square.AddComponent(new SpriteRenderer { SortingOrder = DrawOrder.Square });
            square.AddComponent(new BoxCollider2D { Size = new Vector2(BoardLayout.CellContactSize, BoardLayout.CellContactSize) });
            square.AddComponent<Rigidbody2D>();
            square.AddComponent(new Block { isLeader = (column, row) == (0, 0) });
        }

        return root;
    }

    /// <summary>Throws when the catalogue cannot serve a match: too few sprites, an empty list, or a single six-square template.</summary>
    public static void Validate(ResourceManager rm)
    {
        if (rm.listBlockSprite.Count < BoardModel.ColourCount)
            throw new InvalidOperationException($"The catalogue needs {BoardModel.ColourCount} square sprites, has {rm.listBlockSprite.Count}.");
        foreach (var (list, size) in new[] { (rm.listBlock2, 2), (rm.listBlock3, 3), (rm.listBlock4, 4), (rm.listBlock5, 5), (rm.listBlock6, 6) })
        {
            if (list.Count == 0)
                throw new InvalidOperationException($"The catalogue has no {size}-square template.");
            if (list.Exists(t => t.Children.Count(c => c.GetComponent<Block>() is not null) != size))
                throw new InvalidOperationException($"A template of the {size}-square list does not have {size} squares.");
        }

        // The two six-square pieces must differ, which a single template cannot give.
        if (rm.listBlock6.Count < 2)
            throw new InvalidOperationException("The catalogue needs at least two six-square templates.");
    }

    /// <summary>
    /// The shape <paramref name="piece"/> lies in, read from its squares' places (the leader at (0, 0), columns
    /// right, rows down), so that the rules can judge a layout of any catalogue's templates.
    /// </summary>
    public static PieceShape ShapeOf(GameObject piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var squares = ParentTable.SquaresOf(piece).ToList();
        var leader = squares.Find(s => s.isLeader) ?? throw new ArgumentException($"Piece {piece.Name} has no leader square.", nameof(piece));
        var origin = leader.GameObject.LocalPosition;
        return new PieceShape(squares.Select(s => new CellOffset(
            (int)MathF.Round((s.GameObject.LocalPosition.X - origin.X) / BoardLayout.CellPitch),
            (int)MathF.Round((origin.Y - s.GameObject.LocalPosition.Y) / BoardLayout.CellPitch))));
    }

    private static void Fill(List<GameObject> list, GameObject root, string name, IReadOnlyList<PieceShape> shapes)
    {
        list.Clear();
        for (var v = 0; v < shapes.Count; v++)
        {
            var offsets = shapes[v].Squares.Select(o => (o.Column, o.Row)).ToList();
            list.Add(BuildTemplate(root, name + "_" + v.ToString(CultureInfo.InvariantCulture), offsets));
        }
    }
}
