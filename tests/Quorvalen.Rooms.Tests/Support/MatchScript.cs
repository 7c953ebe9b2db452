using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>The steps of a match as honest devices take them, for tests to run up to the point they are about.</summary>
public static class MatchScript
{
    /// <summary>Two players in one refereed room, the first on server 0 (it moves first), the second on server 1.</summary>
    public static (MatchPlayer A, MatchPlayer B) Seat(RefereeTestTransport transport)
    {
        var a = transport.Player(0);
        a.Join();
        a.WaitFor("Seated(0,1)");
        var b = transport.Player(1);
        b.Join();
        b.WaitFor("Seated(1,0)");
        return (a, b);
    }

    /// <summary>Profiles and layouts sent; waits until the first turn has opened on both.</summary>
    public static (Layout A, Layout B) Begin(MatchPlayer a, MatchPlayer b)
    {
        a.Send(MatchCalls.Profile, "Alice", 1010, 1, 0, 30);
        b.Send(MatchCalls.Profile, "Bob", 993, 0, 1, 2);
        var layoutA = LayoutOf(a, 11);
        var layoutB = LayoutOf(b, 12);
        a.Send(MatchCalls.Layout, Leaders(layoutA));
        b.Send(MatchCalls.Layout, Leaders(layoutB));
        a.WaitUntil(() => a.Heard.Any(l => l.StartsWith("TurnStarts(0,1,", StringComparison.Ordinal)), "the first turn");
        b.WaitUntil(() => b.Heard.Any(l => l.StartsWith("TurnStarts(1,1,", StringComparison.Ordinal)), "the first turn");
        return (layoutA, layoutB);
    }

    /// <summary>A layout of the piece set the service told <paramref name="player"/>.</summary>
    public static Layout LayoutOf(MatchPlayer player, ulong seed) =>
        LayoutGenerator.Generate(PieceSetOf(player), ShapeCatalogue.Standard, new SeededRandom(seed));

    public static PieceSet PieceSetOf(MatchPlayer player) => new(Numbers(player, MatchCalls.PieceColours), Numbers(player, MatchCalls.PieceShapes));

    public static object[] Leaders(Layout layout) =>
        [.. Enumerable.Range(0, PieceRoster.Count).Select(k => (object)layout.PlacementOf(k)!.LeaderCell)];

    /// <summary>The turn number of the last turn that opened for <paramref name="player"/> (as it opened, or as a
    /// returning player was told), and whether it is its own.</summary>
    public static (int Turn, bool Mine) LastTurn(MatchPlayer player)
    {
        var line = player.Heard.LastOrDefault(l => l.StartsWith("TurnStarts(", StringComparison.Ordinal) || l.StartsWith("MatchState(", StringComparison.Ordinal));
        if (line == null)
            return (0, false);
        var parts = Arguments(line);
        return line.StartsWith("TurnStarts(", StringComparison.Ordinal) ? (parts[1], parts[0] == 0) : (parts[3], parts[4] == 0);
    }

    /// <summary>The mover chooses <paramref name="cells"/> (ending the turn itself when they leave moves over); waits
    /// until the next turn has opened, or the match is over, for the mover and each of <paramref name="others"/>.</summary>
    public static void PlayTurn(MatchPlayer mover, MatchPlayer[] others, params int[] cells)
    {
        var (turn, mine) = LastTurn(mover);
        Assert.True(mine, "not the mover's turn");
        var marked = CurrentMarks(mover).Count;
        foreach (var cell in cells)
            mover.Send(MatchCalls.Mark, cell);
        if (marked + cells.Length < 3)
            mover.Send(MatchCalls.EndTurn);
        foreach (var player in others.Prepend(mover))
            player.WaitUntil(() => LastTurn(player).Turn > turn || player.Heard.Any(l => l.StartsWith("MatchOver(", StringComparison.Ordinal)), $"turn {turn + 1}");
    }

    public static void PlayTurn(MatchPlayer mover, MatchPlayer other, params int[] cells) => PlayTurn(mover, [other], cells);

    /// <summary>Plays to the end: each mover chooses the lowest cells of its opponent's board not yet played.</summary>
    public static void PlayToTheEnd(MatchPlayer a, MatchPlayer b)
    {
        while (!a.Heard.Any(l => l.StartsWith("MatchOver(", StringComparison.Ordinal)))
        {
            var (mover, other) = LastTurn(a).Mine ? (a, b) : (b, a);
            var taken = Played(mover).Concat(CurrentMarks(mover)).ToHashSet();
            var cells = Enumerable.Range(0, 49).Where(c => !taken.Contains(c)).Take(3 - CurrentMarks(mover).Count).ToArray();
            PlayTurn(mover, other, cells);
        }
        b.WaitUntil(() => b.Heard.Any(l => l.StartsWith("MatchOver(", StringComparison.Ordinal)), "the end");
    }

    /// <summary>Cells of the opponent's board revealed to <paramref name="player"/> so far.</summary>
    public static HashSet<int> Played(MatchPlayer player) =>
        [.. player.Heard.Where(l => l.StartsWith("Revealed(", StringComparison.Ordinal)).Select(l => Arguments(l)[0])];

    /// <summary>The cells <paramref name="player"/> has chosen in the running turn.</summary>
    public static HashSet<int> CurrentMarks(MatchPlayer player)
    {
        var marks = new HashSet<int>();
        foreach (var line in player.Heard)
        {
            if (line.StartsWith("TurnStarts(", StringComparison.Ordinal) || line.StartsWith("MatchState(", StringComparison.Ordinal))
                marks.Clear();
            else if (line.StartsWith("Marked(", StringComparison.Ordinal) && Arguments(line) is [var cell, var on, _])
                _ = on == 1 ? marks.Add(cell) : marks.Remove(cell);
        }
        return marks;
    }

    public static int[] Arguments(string line) =>
        [.. line[(line.IndexOf('(', StringComparison.Ordinal) + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))];

    private static int[] Numbers(MatchPlayer player, string name)
    {
        var line = player.Heard.Last(l => l.StartsWith(name + "(", StringComparison.Ordinal));
        return [.. line[(name.Length + 1)..^1].Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture))];
    }
}
