using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Opponent;

namespace Quorvalen.Game.Match;

/// <summary>The match's fields of the exit report: where the match got to, both boards' covered cells, the opponent and the stored profile.</summary>
public static class MatchReport
{
    /// <summary>
    /// Adds "statusGame" (the status name, or null outside a match), "isStartGame", "isOffline" (the match is
    /// played on this device with no room service), "coveredCells" (cells of the
    /// player's board holding a colour id), "enemyCoveredCells" (the same on the opponent board), "nameOpponent"
    /// the turn ("turnGame", "statusTurnGame", "numberTurnGame", "countMoves"), the squares found on each side
    /// ("foundByMe", "foundByOpponent"), "isLose", "result" ("win", "lose", or null until the end-of-match sequence
    /// has run) and "profile" (every stored key of the profile, integers as numbers and texts as strings).
    /// </summary>
    public static void AddTo(IDictionary<string, object?> fields, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(runtime);
        var gm = runtime.Instances.Get<GameManager>();
        var enemy = runtime.Instances.Get<ParentTableEnemy>();
        fields["statusGame"] = gm?.statusGame.ToString();
        fields["isStartGame"] = gm?.isStartGame ?? false;
        fields["isOffline"] = gm?.isOffline ?? false;
        fields["coveredCells"] = CoveredCells(gm?.playerParentTable?.listTable);
        fields["enemyCoveredCells"] = CoveredCells(enemy?.listTable);
        fields["nameOpponent"] = gm?.nameOpponent ?? "";
        fields["turnGame"] = gm?.turnGame.ToString();
        fields["statusTurnGame"] = gm?.statusTurnGame.ToString();
        fields["numberTurnGame"] = gm?.numberTurnGame ?? 0;
        fields["countMoves"] = gm?.countMoves ?? 0;
        fields["foundByMe"] = gm?.FoundByMe() ?? 0;
        fields["foundByOpponent"] = gm?.FoundByOpponent() ?? 0;
        fields["isLose"] = gm?.isLose ?? false;
        fields["result"] = gm?.Result;
        fields["rematch"] = gm?.Rematch.State?.ToString();
        fields["privateRoom"] = runtime.Services.Get<Net.PrivateMatch>()?.RoomName;
        BotReport.AddTo(fields, gm);
        fields["profile"] = new PlayerProfile(runtime.Settings).Snapshot();
    }

    /// <summary>How many of <paramref name="cells"/> hold a square's colour.</summary>
    public static int CoveredCells(List<Table>? cells)
    {
        if (cells is null)
            return 0;
        var n = 0;
        foreach (var cell in cells)
        {
            if (cell.idColorBlock != -1)
                n++;
        }

        return n;
    }
}
