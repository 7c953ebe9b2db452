using System.Numerics;

namespace Quorvalen.Engine.Tests.Support;

/// <summary>Builds a small board of tagged cells and pieces of body squares for contact tests.</summary>
public static class ClaimBoardBuilder
{
    /// <summary>A board of <paramref name="side"/> × <paramref name="side"/> cells named by id, row by row from <paramref name="origin"/>.</summary>
    public static GameObject Board(GameRuntime rt, int side, float pitch, float boxSize, Vector2 origin, EventLog? log = null)
    {
        var board = new GameObject(rt, "Board");
        for (var id = 0; id < side * side; id++)
        {
            var cell = new GameObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture), board)
            {
                Tag = "Table",
                LocalPosition = new Vector3(origin.X + id % side * pitch, origin.Y + id / side * pitch, 0),
            };
            cell.AddComponent(new BoxCollider2D { Size = new Vector2(boxSize) });
            cell.AddComponent(new ClaimCell { Id = id });
            if (log is not null)
                cell.AddComponent(new ContactRecorder { Log = log });
        }

        return board;
    }

    /// <summary>A piece whose squares (named "s0", "s1", ...; the first is the leader) lie at the given world points.</summary>
    public static GameObject Piece(GameRuntime rt, string name, float boxSize, EventLog? log, params Vector2[] squares)
    {
        var piece = new GameObject(rt, name);
        piece.AddComponent<ClaimPiece>();
        for (var i = 0; i < squares.Length; i++)
        {
            var square = new GameObject($"s{i}", piece) { LocalPosition = new Vector3(squares[i], 0) };
            square.AddComponent<Rigidbody2D>();
            square.AddComponent(new BoxCollider2D { Size = new Vector2(boxSize) });
            square.AddComponent<ClaimSquare>();
            if (log is not null)
                square.AddComponent(new ContactRecorder { Log = log });
        }

        return piece;
    }

    public static ClaimCell Cell(GameObject board, int id) => board.GetChild(id).GetComponent<ClaimCell>()!;

    public static ClaimSquare Square(GameObject piece, int index) => piece.GetChild(index).GetComponent<ClaimSquare>()!;
}
