/*
 * Steps the physics of small boards and pieces and checks which box overlaps are reported, in what
 * order, and what the pieces claim from them. The boards, cells and squares come from
 * ClaimBoardBuilder, and each object given an EventLog writes its reports there: "s0>0" while
 * square 0 overlaps cell 0, "s0/0" when that contact ends, and the same pair turned round for the
 * cell's side. Some tests step the physics directly, others run whole frames through the host,
 * which is needed wherever something is removed, since removal waits for the end of a frame.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;
using static Quorvalen.Engine.Tests.Support.ClaimBoardBuilder;

namespace Quorvalen.Engine.Tests;

public class ContactReportTests
{
    /// <summary>
    /// Clears the log first, so the result holds the reports of a single step and nothing from
    /// building or from frames run before. The entries are copied because a result kept for
    /// comparison must outlive the next Clear.
    /// </summary>
    private static List<string> StepAndRead(GameRuntime runtime, EventLog log)
    {
        log.Clear();
        runtime.Physics.Step();
        return [.. log.Entries];
    }

    [Fact]
    public void EveryStepReportsInTheSameOrder_EvenAfterBoxesAreMovedAndOthersRemoved()
    {
        var log = new EventLog();
        var fillers = new List<GameObject>();
        GameObject board = null!, pieceA = null!, pieceB = null!;
        var host = TestGame.Open((rt, _) =>
        {
            // Enough idle boxes that removing them makes the world compact its box list.
            for (var i = 0; i < 70; i++)
            {
                var filler = new GameObject(rt, $"f{i}") { LocalPosition = new Vector3(50 + i * 2, 50, 0) };
                filler.AddComponent<BoxCollider2D>();
                fillers.Add(filler);
            }

            board = Board(rt, 3, 1f, 0.9f, Vector2.Zero, log);
            // B is made before A, and the five squares lie on five different cells, so the order
            // compared below spans two pieces and several cells.
            pieceB = Piece(rt, "B", 0.9f, log, new Vector2(2, 2), new Vector2(2, 1));
            pieceA = Piece(rt, "A", 0.9f, log, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        });
        var rt = host.Runtime;

        var first = StepAndRead(rt, log);
        Assert.Equal(10, first.Count); // 5 squares, each reported from both sides
        Assert.Equal(first, StepAndRead(rt, log));

        // Nudges that keep every overlap must not reorder the reports.
        pieceA.Position += new Vector3(0.05f, -0.05f, 0);
        // Boxes of 0.9 on a pitch of 1 leave a gap of 0.1 to the next cell, so a shift of 0.05
        // neither ends an overlap nor starts one.
        pieceB.GetChild(1).Position += new Vector3(-0.05f, 0, 0);
        Assert.Equal(first, StepAndRead(rt, log));

        foreach (var filler in fillers.Take(60))
            filler.Destroy();
        // Destroy only asks for the removal, so a full frame has to end before the 60 boxes are
        // gone. What that frame logs is cleared by StepAndRead.
        host.Step();
        Assert.Equal(first, StepAndRead(rt, log));
        Assert.Equal(first, StepAndRead(rt, log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoSquaresOnFreeCells_ClaimBothCellsWithinTwoSteps(bool leaderAddedSecond)
    {
        GameObject board = null!, piece = null!;
        var host = TestGame.Open((rt, _) =>
        {
            board = Board(rt, 3, 1f, 0.9f, Vector2.Zero);
            piece = Piece(rt, "P", 0.9f, null, new Vector2(0, 0), new Vector2(1, 0));
            // Turns the sibling order round once both squares exist, so the first child is the
            // square that was added second.
            if (leaderAddedSecond)
                piece.GetChild(1).SetSiblingIndex(0);
        });

        host.Runtime.Physics.Step();
        host.Runtime.Physics.Step();

        for (var i = 0; i < 2; i++)
        {
            // A claim is recorded at both ends, so each square's CellId is followed to the cell,
            // and that cell must point back at the same square.
            var square = Square(piece, i);
            var cell = Cell(board, square.CellId);
            Assert.True(cell.IsFull);
            Assert.Same(square, cell.Square);
        }

        Assert.Equal([0, 1], new[] { Square(piece, 0).CellId, Square(piece, 1).CellId }.Order());
        Assert.True(piece.GetComponent<ClaimPiece>()!.IsOnBoard);
    }

    [Theory]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)] // boxes of a full pitch only share edges
    [InlineData(1.5f, 1.6f)]
    public void SquareLyingExactlyOnACell_OverlapsThatCellAlone(float boxSize, float pitch)
    {
        var log = new EventLog();
        GameObject board = null!;
        // Most cell centres built on this origin are not exact floats, so with boxes of a full
        // pitch the shared edges are compared with rounding errors in them.
        var origin = new Vector2(-7.3f, -2.9f);
        var host = TestGame.Open((rt, _) => board = Board(rt, 7, pitch, boxSize, origin, log));
        var rt = host.Runtime;
        GameObject? piece = null;

        for (var id = 0; id < 49; id++)
        {
            piece?.Destroy();
            host.Step(); // removal happens at the end of the frame
            piece = Piece(rt, "P", boxSize, null, new Vector2(board.GetChild(id).Position.X, board.GetChild(id).Position.Y));
            // The piece has no log, so only the cells write here. A single entry therefore means
            // that no neighbouring cell overlapped the square, not even along an edge.
            Assert.Equal([$"{id}>s0"], StepAndRead(rt, log));
        }
    }

    [Theory]
    [InlineData(7f, 0f)]   // one pitch right of the last column
    [InlineData(-1f, 3f)]  // one pitch left of the first column
    [InlineData(3f, 7f)]   // above the top row
    [InlineData(100f, 100f)] // the parking position
    public void SquareOffTheBoard_OverlapsNothingAndItsPieceClaimsNothing(float x, float y)
    {
        var log = new EventLog();
        GameObject board = null!, piece = null!;
        var host = TestGame.Open((rt, _) =>
        {
            board = Board(rt, 7, 1f, 0.9f, Vector2.Zero);
            piece = Piece(rt, "P", 0.9f, log, new Vector2(x, y), new Vector2(x, y) - Vector2.UnitX);
            piece.GetChild(1).Position = new Vector3(6, 6, 0); // the second square lies on a free cell
        });
        log.Clear();

        for (var i = 0; i < 4; i++)
            host.Runtime.Physics.Step();

        Assert.DoesNotContain(log.Entries, e => e.StartsWith("s0", StringComparison.Ordinal));
        // Cells are numbered row by row: (6, 6) on a board 7 wide is 6 * 7 + 6 = 48. This square
        // does overlap a free cell, yet the cell stays free because the other square of the piece
        // has none.
        Assert.Contains("s1>48", log.Entries);
        Assert.False(Cell(board, 48).IsFull);
        Assert.False(piece.GetComponent<ClaimPiece>()!.IsOnBoard);
    }

    public static TheoryData<string, bool> Removals => new()
    {
        { "square box", true }, { "square box", false },
        { "cell box", true }, { "cell box", false },
        { "square object", true }, { "cell object", true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingABox_StopsItsReportsWithoutAnEndedReport(string removed, bool duringTheFrame)
    {
        var log = new EventLog();
        GameObject board = null!, piece = null!;
        var host = TestGame.Open((rt, _) =>
        {
            board = Board(rt, 2, 1f, 0.9f, Vector2.Zero, log);
            piece = Piece(rt, "P", 0.9f, log, new Vector2(0, 0), new Vector2(1, 0));
        });
        host.FrameTime = 0.05; // every frame runs physics steps after its per-frame calls
        host.Step(2);
        Assert.Contains("s0>0", log.Entries);

        // The removal is only prepared here, so the same action can run inside a per-frame call or
        // between two frames. The last arm serves "cell object".
        Action remove = removed switch
        {
            "square box" => () => piece.GetChild(0).GetComponent<BoxCollider2D>()!.Remove(),
            "cell box" => () => board.GetChild(0).GetComponent<BoxCollider2D>()!.Remove(),
            "square object" => () => piece.GetChild(0).Destroy(),
            _ => () => board.GetChild(0).Destroy(),
        };
        log.Clear();
        if (duringTheFrame)
        {
            // Asked for in a per-frame call, before this frame's physics steps run.
            var trigger = new GameObject(host.Runtime, "trigger").AddComponent<LifecycleProbe>();
            trigger.OnUpdate = p =>
            {
                // The callback stays set for the later frames, so the update count keeps the
                // removal from being asked for again.
                if (p.Updates == 1)
                    remove();
            };
        }
        else
            remove();

        host.Step(); // the removal takes effect at the end of this frame
        Assert.DoesNotContain(log.Entries, e => e.Contains('/'));
        // Ordinary reports of the removed box are still allowed in the frame that removes it; only
        // an ended report is not. From this cleared log on, the pair must be silent altogether.
        log.Clear();
        host.Step(4);

        Assert.DoesNotContain(log.Entries, e => e.Contains('/'));
        Assert.DoesNotContain("s0>0", log.Entries);
        Assert.DoesNotContain("0>s0", log.Entries);
        Assert.Contains("s1>1", log.Entries); // the other square keeps reporting
    }

    [Fact]
    public void MovingAway_EndsTheContactOnceOnBothSides()
    {
        var log = new EventLog();
        GameObject piece = null!;
        var host = TestGame.Open((rt, _) =>
        {
            Board(rt, 2, 1f, 0.9f, Vector2.Zero, log);
            piece = Piece(rt, "P", 0.9f, log, new Vector2(0, 0));
        });
        host.Runtime.Physics.Step();

        piece.Position = new Vector3(100, 100, 0);
        // The square's side is reported before the cell's, and the next step must add nothing, so
        // an ended contact is forgotten after one report.
        Assert.Equal(["s0/0", "0/s0"], StepAndRead(host.Runtime, log));
        Assert.Empty(StepAndRead(host.Runtime, log));
    }

    [Fact]
    public void MovingAPieceAway_FreesTheCellsItClaimedButKeepsItsRecords()
    {
        GameObject board = null!, piece = null!;
        var host = TestGame.Open((rt, _) =>
        {
            board = Board(rt, 3, 1f, 0.9f, Vector2.Zero);
            piece = Piece(rt, "P", 0.9f, null, new Vector2(0, 0), new Vector2(0, 1));
        });
        host.Runtime.Physics.Step();
        host.Runtime.Physics.Step();

        piece.Position = new Vector3(100, 100, 0);
        host.Runtime.Physics.Step();

        Assert.False(Cell(board, 0).IsFull);
        Assert.False(Cell(board, 3).IsFull);
        // IsFull alone tells whether a cell is taken. The cell's Square and the square's CellId
        // keep their last values after the piece has left, so neither may be read as a present
        // claim.
        Assert.Same(Square(piece, 0), Cell(board, 0).Square);
        Assert.Equal(3, Square(piece, 1).CellId);
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void PhysicsSteps_FollowGameTimeAtAFixedStep(float timeScale, int expectedSteps)
    {
        var host = TestGame.Open((rt, _) => { });
        host.Runtime.Time.TimeScale = timeScale;

        host.RunFor(1.0);

        // 50 steps in one second of game time mean a step of 0.02 s. At half speed 0.5 s / 0.02 s
        // gives 25, and at scale 0 no game time passes.
        Assert.Equal(expectedSteps, host.Runtime.Physics.StepCount);
    }
}
