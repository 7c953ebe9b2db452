using Quorvalen.Rooms.Referee.State;
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;
using Quorvalen.Rules.Turns;

namespace Quorvalen.Rooms.Referee.Play;

/// <summary>The rules library's view of what the state keeps: piece set, layouts, boards and the running turn.</summary>
internal static class Boards
{
    public static PieceSet PieceSetOf(MatchState state) => new(state.Colours, state.Variants);

    /// <summary>The layout of pieces put with their leaders on <paramref name="leaders"/>, or null with the rule it
    /// breaks. A piece that would stick out over an edge breaks <see cref="LayoutFault.CellOffBoard"/>.</summary>
    public static Layout? FromLeaders(ReadOnlySpan<int> leaders, PieceSet set, ShapeCatalogue catalogue, out LayoutFault fault)
    {
        var placements = new PiecePlacement[PieceRoster.Count];
        for (var k = 0; k < placements.Length; k++)
        {
            if (!catalogue.ShapeOf(k, set.Variants[k]).TryCover(leaders[k], out var cells))
            {
                fault = LayoutFault.CellOffBoard;
                return null;
            }
            placements[k] = new PiecePlacement(k, set.Colours[k], leaders[k], cells.ToArray());
        }
        var layout = new Layout(placements);
        fault = LayoutRules.Check(layout, set, catalogue);
        return fault == LayoutFault.None ? layout : null;
    }

    /// <summary>The board of <paramref name="defender"/> as its opponent attacks it.</summary>
    public static BoardUnderAttack BoardOf(MatchStep step, int defender)
    {
        var seat = step.Seat(defender);
        var layout = FromLeaders(seat.Leaders!, PieceSetOf(step.State), step.Catalogue, out _)
            ?? throw new InvalidOperationException("An accepted layout no longer checks.");
        return new BoardUnderAttack(layout, CellBits.ToSet(seat.Revealed));
    }

    public static TurnChoices TurnOf(MatchState state) =>
        new(state.MovesLeft, CellBits.ToSet(state.Chosen), CellBits.ToSet(state.HelpMarked), CellBits.ToSet(state.HelpedThisTurn));

    public static void Keep(MatchState state, TurnChoices turn)
    {
        state.MovesLeft = turn.MovesLeft;
        state.Chosen = CellBits.Of(turn.Chosen);
        state.HelpMarked = CellBits.Of(turn.HelpMarked);
        state.HelpedThisTurn = CellBits.Of(turn.HelpedThisTurn);
    }

    /// <summary>A piece's colour and cells as one message's integers.</summary>
    public static int[] PieceMessage(int colour, CellSet cells) => [colour, .. cells.ToArray()];
}
