using Quorvalen.Game.Net;

namespace Quorvalen.Game.Board;

public sealed partial class ParentTable
{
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
        if (!isBot)
        {
            if (roomClient is null || roomClient.Players.Count < 2)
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
        }

        onceTime3 = false;
    }
}
