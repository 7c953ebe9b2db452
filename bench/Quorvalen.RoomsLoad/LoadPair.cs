using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;

namespace Quorvalen.RoomsLoad;

/// <summary>
/// Two simulated players in one room, driven frame by frame like the match: the mover sends its turn timer every
/// frame and three choices per turn, and the turn passes every few seconds. Unless <paramref name="inStep"/>, the
/// first turn is cut short by a random part of a turn, so that pairs do not all change turns in the same frame.
/// </summary>
internal sealed class LoadPair(RoomClient first, RoomClient second, double turnSeconds, int seed, bool inStep = false)
{
    private const int View = 1;
    private readonly RoomClient[] players = [first, second];
    private readonly Random random = new(seed);
    private readonly double[] choiceAt = new double[3];
    private int mover;
    private double turnStart = double.NaN;
    private int choices;

    public IReadOnlyList<RoomClient> Players => players;

    public void Frame(double now)
    {
        players[0].DispatchPending();
        players[1].DispatchPending();
        if (double.IsNaN(turnStart))
        {
            StartTurn(now);
            if (!inStep)
                turnStart -= random.NextDouble() * turnSeconds;
        }
        else if (now - turnStart >= turnSeconds)
            EndTurn(now);
        var client = players[mover];
        client.SendCall(View, "SetTimePerTurn", RoomTargets.Others, (float)now);
        if (choices < 3 && now - turnStart >= choiceAt[choices])
        {
            client.SendCall(View, "HandleCountMoves", RoomTargets.All, -1);
            client.SendCall(View, "HandleShowOpponentChooseTable", RoomTargets.Others, random.Next(49));
            choices++;
        }
    }

    private void EndTurn(double now)
    {
        players[mover].SendCall(View, "HandleEndTurnForParentTablePlayer", RoomTargets.All);
        foreach (var player in players)
        {
            for (var i = 0; i < 3; i++)
                player.SendCall(View, "HandleCountMoves", RoomTargets.All, 1);
        }
        mover ^= 1;
        StartTurn(now);
    }

    private void StartTurn(double now)
    {
        turnStart = now;
        choices = 0;
        for (var i = 0; i < 3; i++)
            choiceAt[i] = random.NextDouble() * turnSeconds * 0.9;
        Array.Sort(choiceAt);
        players[mover].SendCall(View, "HandleTurnGame", RoomTargets.All);
    }
}
