using System.Collections;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
    private static readonly Wait BotBoardLinger = Wait.Seconds(BotBoardLingerSeconds);

    /// <summary>Handler of "CountFinishHoldAllBlock": one more player's placement is finished.</summary>
    public void CountFinishHoldAllBlock() => countFisnishHoldAllBlock++;

    /// <summary>Sends "CountFinishHoldAllBlock" to all players, this one included, buffered.</summary>
    public void CountFinishHoldAllBlock_RPC() => networkView?.Send(RemoteCalls.CountFinishHoldAllBlock);

    /// <summary>Sends "HandleIDTableIDColorEnemy": the colour id of one covered cell.</summary>
    public void HandleIDColorIDTableEnemy_RPC(int idTable, int idColor) =>
        networkView?.Send(RemoteCalls.HandleIDTableIDColorEnemy, idTable, idColor);

    /// <summary>Sends "HandlePositionLeaderBlockEnemy": the cell of one piece's leader square.</summary>
    public void HandlePositionLeaderBlockEnemy_RPC(int idTable) =>
        networkView?.Send(RemoteCalls.HandlePositionLeaderBlockEnemy, idTable);

    /// <summary>Sends "HandleEnemyTable": the layout is complete.</summary>
    public void HandleEnemyTable_RPC() => networkView?.Send(RemoteCalls.HandleEnemyTable);

    // Once the layout is accepted: a player's board sends it to the other device as soon as one is there;
    // the bot board hands it to this device's opponent board directly.
    private void HandOverLayoutOnce()
    {
        if (!isFinishHoldAllBlock || !onceTime3)
            return;
        if (!isBot && Runtime.Instances.Get<GameManager>() is { isRefereed: true, isBot: false } refereed)
        {
            // The layout goes to the service only; the other device learns of it only what its turns reveal.
            refereed.Referee?.SendLayoutOnce(CurrentLayout());
        }
        else if (!isBot)
        {
            // Once the bot has the seat the player's layout stays on this device, whoever gets into the room.
            if (roomClient is null || roomClient.Players.Count < 2 || Runtime.Instances.Get<GameManager>() is { isBot: true })
                return;
            CountFinishHoldAllBlock_RPC();
            foreach (var square in AllSquares())
            {
                HandleIDColorIDTableEnemy_RPC(square.idTable, square.idColorBlock);
                if (square.isLeader)
                    HandlePositionLeaderBlockEnemy_RPC(square.idTable);
            }

            HandleEnemyTable_RPC();
        }
        else
        {
            foreach (var square in AllSquares())
            {
                HandleIDTableIDColorEnemy(square.idTable, square.idColorBlock);
                if (square.isLeader)
                    HandlePositionLeaderBlockEnemy(square.idTable);
            }

            HandleEnemyTable();
            StartSequence(DestroyBlockAndTableForBotMode());
        }

        onceTime3 = false;
    }

    /// <summary>Seconds the bot board stays after handing over its layout, before the match may start.</summary>
    public const float BotBoardLingerSeconds = 1f;

    /// <summary>Removes the bot board and its pieces a second after its hand-off, then lets the match start.</summary>
    public IEnumerator DestroyBlockAndTableForBotMode()
    {
        yield return BotBoardLinger;
        for (var k = 0; k < BoardModel.PieceCount; k++)
            PieceAt(k)?.Destroy();
        var gm = Runtime.Instances.Get<GameManager>();
        (gm?.tableBot ?? GameObject).Destroy();
        gm?.MarkBoardStarted();
    }
}
