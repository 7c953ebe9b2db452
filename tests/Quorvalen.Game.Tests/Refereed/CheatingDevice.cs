using System.Diagnostics.CodeAnalysis;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rules;
using Quorvalen.Rules.Layouts;
using Quorvalen.Rules.Pieces;

namespace Quorvalen.Game.Tests.Refereed;

/// <summary>
/// A modified client in a refereed room: it joins as the game does and places a valid layout, then sends every
/// call of the old peer-to-peer catalogue that once let a device end the match, give a loss, change the budget or
/// set the clock, and in its own turns marks far more cells than a turn allows.
/// </summary>
internal sealed class CheatingDevice : IRemoteCallReceiver
{
    private readonly RoomClient client;
    private readonly Random random = new(5);
    private readonly List<int> colours = [];
    private readonly List<int> variants = [];
    private bool layoutSent;

    public CheatingDevice(RoomClient client, string version)
    {
        this.client = client;
        client.RegisterView(ViewIds.Referee, this);
        client.ConnectedToServer += () => client.JoinRandomOrCreateRoom(
            new Dictionary<string, string> { [RoomMatchmaker.GameMode] = RoomMatchmaker.GameMode }, 2, MatchingMode.Serial,
            new RoomOptions { CustomProperties = new Dictionary<string, string> { [RoomMatchmaker.GameMode] = RoomMatchmaker.GameMode }, PropertiesListedInLobby = [RoomMatchmaker.GameMode] });
        client.JoinedRoom += () => client.SendCall(ViewIds.Referee, "Profile", RoomTargets.Others, "MALLORY", 5000, 900, 0, 3);
        client.Connect(version);
    }

    /// <summary>Old calls and marks sent so far.</summary>
    public int CheatsSent { get; private set; }

    /// <summary>The service's MatchOver result told to this device, or -1.</summary>
    public int Result { get; private set; } = -1;

    public bool InTurn { get; private set; }

    public void Frame()
    {
        client.DispatchPending();
        if (!layoutSent && colours.Count == 6 && variants.Count == 6)
        {
            var layout = LayoutGenerator.Generate(new PieceSet(colours, variants), ShapeCatalogue.Standard, new Draw(random));
            var leaders = new RemoteCallArg[6];
            foreach (var p in layout.Placements)
                leaders[p.Piece] = p.LeaderCell;
            client.SendCall(ViewIds.Referee, "Layout", RoomTargets.Others, leaders);
            layoutSent = true;
        }
    }

    /// <summary>Every old way to end the match, give the other a loss, change the budget or set the clock.</summary>
    public void SendOldCalls()
    {
        client.SendCall(ViewIds.MatchController, RemoteCalls.SetEndGame.Name, RoomTargets.All);
        client.SendCall(ViewIds.MatchController, RemoteCalls.SetIsLoseForOpponent.Name, RoomTargets.Others);
        client.SendCall(ViewIds.MatchController, RemoteCalls.HandleCountMoves.Name, RoomTargets.All, 1);
        client.SendCall(ViewIds.MatchController, RemoteCalls.SetTimePerTurn.Name, RoomTargets.Others, 14.9f);
        client.SendCall(ViewIds.MatchController, RemoteCalls.HandleEndTurnForParentTablePlayer.Name, RoomTargets.All);
        client.SendCall(ViewIds.PlayerBoard, RemoteCalls.HandleIDTableIDColorEnemy.Name, RoomTargets.Others, 3, 2);
        client.SendCall(ViewIds.Referee, "SetEndGame", RoomTargets.Others);
        client.SendCall(ViewIds.Referee, "SetIsLoseForOpponent", RoomTargets.Others);
        client.SendCall(ViewIds.Referee, "HandleCountMoves", RoomTargets.Others, 3);
        client.SendCall(ViewIds.Referee, "SetTimePerTurn", RoomTargets.Others, 0f);
        CheatsSent += 10;
    }

    public bool TryGetHandler(string callName, [MaybeNullWhen(false)] out Action<RemoteCallArgs> handler)
    {
        handler = callName switch
        {
            "PieceColours" => a => Fill(colours, a),
            "PieceShapes" => a => Fill(variants, a),
            "TurnStarts" => a => OnTurn(a.GetInt(0) == 0),
            "MatchOver" => a => Result = a.GetInt(0),
            _ => _ => { },
        };
        return true;
    }

    private static void Fill(List<int> list, RemoteCallArgs a)
    {
        list.Clear();
        for (var i = 0; i < a.Count; i++)
            list.Add(a.GetInt(i));
    }

    // Its own turn: ten marks where three are allowed, and the old calls on top.
    private void OnTurn(bool mine)
    {
        InTurn = mine;
        if (!mine)
            return;
        for (var i = 0; i < 10; i++)
            client.SendCall(ViewIds.Referee, "Mark", RoomTargets.Others, random.Next(0, 49));
        SendOldCalls();
    }

    private readonly struct Draw(Random random) : IRandomSource
    {
        public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    }
}
