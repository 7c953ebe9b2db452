using System.Diagnostics;
using System.Globalization;
using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Game.Scenes;

namespace Quorvalen.SceneBench;

/// <summary>
/// The playing state over the real wire: two games in this process, each with a SignalR room client, against a
/// room server in another process, stepped at the game's frame rate on the wall clock (the SignalR client runs
/// on it). What this process allocates is the two clients and games only; the server's share stays with it.
/// </summary>
public static class SignalRPlaying
{
    public static int Run(string serverUrl, double seconds, double frameTime)
    {
        using var clientA = SignalRRoomClient.Create(serverUrl);
        using var clientB = SignalRRoomClient.Create(serverUrl);
        var a = new SceneGame(GameScenes.GamePlay, clientA, seed: 11, frameTime);
        var b = new SceneGame(GameScenes.GamePlay, clientB, seed: 23, frameTime);
        var wall = Stopwatch.StartNew();
        long frames = 0;
        void Step()
        {
            a.Host.Step();
            // Two copies started in the very same frame would each open a room of their own.
            if (StatusOf(a) != StatusGame.Nothing)
                b.Host.Step();
            frames++;
            var ahead = frames * frameTime - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }

        while (!(StatusOf(a) == StatusGame.Playing && StatusOf(b) == StatusGame.Playing))
        {
            if (wall.Elapsed.TotalSeconds > 120)
            {
                Console.WriteLine($"signalr: not playing within 120 s (a {StatusOf(a)}, b {StatusOf(b)}, a's client {clientA.StateName})");
                return 1;
            }
            Step();
        }

        for (var f = 0; f < 300; f++)
            Step();
        var measured = (long)(seconds / frameTime);
        var sent = clientA.WireMessagesSent + clientB.WireMessagesSent;
        var received = clientA.WireMessagesReceived + clientB.WireMessagesReceived;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var f = 0; f < measured; f++)
            Step();
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        sent = clientA.WireMessagesSent + clientB.WireMessagesSent - sent;
        received = clientA.WireMessagesReceived + clientB.WireMessagesReceived - received;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing over SignalR, two games and their clients in this process, {measured} frames on the wall clock: {bytes / (double)measured:F1} B/frame" +
            $" for both ({bytes / (double)measured / 2:F1} per game); wire messages sent {sent}, received {received}: {bytes / (double)Math.Max(1, sent + received):F0} B per message" +
            $"; still {StatusOf(a)}"));
        return 0;
    }

    private static StatusGame? StatusOf(SceneGame game) => game.Runtime.Instances.Get<GameManager>()?.statusGame;
}
