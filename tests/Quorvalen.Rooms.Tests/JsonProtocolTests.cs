/*
 * Runs two clients over SignalR with the JSON protocol, from connecting and joining by a shared
 * room property to 200 relayed calls. Each call carries an int, a float and a text, and the
 * receiver's RecordingView turns it into a line that is compared in order.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>The JSON protocol carries the same messages as MessagePack, for clients that speak only JSON.</summary>
public sealed class JsonProtocolTests
{
    [Fact]
    public void Json_clients_meet_and_exchange_every_argument_type_in_order()
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.Json);
        var a = transport.CreateClient();
        var b = transport.CreateClient();
        var seen = new List<string>();
        b.RegisterView(2, new RecordingView(2, seen));
        a.Connect("1.2");
        b.Connect("1.2");
        Pump.Until(() => a.IsConnected && b.IsConnected, a, b);
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Quorvalen" };
        a.CreateRoom(null, new RoomOptions { CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] });
        Pump.Until(() => a.InRoom, a);
        b.JoinRandomRoom(mode, 2, MatchingMode.Serial);
        Pump.Until(() => b.InRoom && a.Players.Count == 2, a, b);

        for (var i = 0; i < 200; i++)
            a.SendCall(2, "HandleIDTableIDColorEnemy", RoomTargets.Others, i, i * 0.25f, "é" + i);
        // Both clients are pumped until the last call is in, since delivery crosses a real
        // connection and takes time.
        Pump.Until(() => seen.Count == 200, a, b);

        // Quarters are exact in a float, so the round-trip format is predictable: i = 1 gives
        // 2:HandleIDTableIDColorEnemy(1, 0.25f, "é1").
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"2:HandleIDTableIDColorEnemy({i}, {(i * 0.25f).ToString("R", System.Globalization.CultureInfo.InvariantCulture)}f, \"é{i}\")"), seen);
    }
}
