using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.Wire;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// One device of a refereed match, spoken to at the wire's level as an outside client would: it says only what
/// the test makes it say, so it can be an honest player or a modified one. What the service says is kept as
/// "Name(a,b)" lines.
/// </summary>
public sealed class MatchPlayer(RawPeer peer) : IDisposable
{
    public const string Version = "2.1";

    private static readonly Dictionary<string, string> GameMode = new() { ["ModeGame"] = "Quorvalen" };
    private long nextPing;

    public RawPeer Peer { get; } = peer;

    /// <summary>What the service told this player, in order.</summary>
    public List<string> Heard => [.. Peer.Received.Where(m => m.Kind == ServerMessageKind.Call && m.Actor == ServiceActor.Number).Select(m => Line(m.Call!))];

    /// <summary>Calls that came from another player: in a refereed room, never one.</summary>
    public List<ServerMessage> Relayed => [.. Peer.Received.Where(m => m.Kind == ServerMessageKind.Call && m.Actor != ServiceActor.Number)];

    public List<string> Errors => [.. Peer.Received.Where(m => m.Kind == ServerMessageKind.Error).Select(m => m.Code!)];

    /// <summary>The token of the last room joined.</summary>
    public string? Token => Peer.Received.LastOrDefault(m => m.Kind == ServerMessageKind.JoinedRoom)?.Room?.ResumeToken;

    public int Actor => Peer.Received.LastOrDefault(m => m.Kind == ServerMessageKind.JoinedRoom)?.Room?.YourActor ?? 0;

    public bool Has(string line) => Heard.Contains(line);

    public bool Got(ServerMessageKind kind, string? code = null) => Peer.Got(kind, code);

    public void Hello()
    {
        Peer.Hello(Version);
        Pump.Wait(() => Peer.Got(ServerMessageKind.Welcome));
    }

    /// <summary>Joins a waiting player's room or makes one, and waits to be in it.</summary>
    public void Join()
    {
        var joined = Peer.CountOf(ServerMessageKind.JoinedRoom);
        Peer.Submit(new ClientBatch
        {
            Control = new ClientControl
            {
                Kind = ClientControlKind.JoinOrCreate,
                Properties = GameMode,
                MaxPlayers = 2,
                ListedKeys = [.. GameMode.Keys],
                IsVisible = true,
                IsOpen = true,
            },
        });
        Pump.Wait(() => Peer.CountOf(ServerMessageKind.JoinedRoom) > joined);
    }

    /// <summary>Joins the room of <paramref name="name"/> or makes it, as friends sharing a code do, and waits for the
    /// answer: in it, or refused.</summary>
    public void JoinNamed(string name)
    {
        var answers = Peer.CountOf(ServerMessageKind.JoinedRoom) + Peer.CountOf(ServerMessageKind.CreateRoomFailed);
        Peer.Submit(new ClientBatch
        {
            Control = new ClientControl { Kind = ClientControlKind.JoinOrCreateNamed, RoomName = name, Properties = GameMode, MaxPlayers = 2, IsOpen = true },
        });
        Pump.Wait(() => Peer.CountOf(ServerMessageKind.JoinedRoom) + Peer.CountOf(ServerMessageKind.CreateRoomFailed) > answers);
    }

    /// <summary>The room the player is in, as its last joined-room message told it.</summary>
    public string? RoomName => Peer.Received.LastOrDefault(m => m.Kind == ServerMessageKind.JoinedRoom)?.Room?.Name;

    /// <summary>Asks for the seat held under <paramref name="token"/>.</summary>
    public void Resume(string token) =>
        Peer.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.Resume, ResumeToken = token } });

    public void Leave() => Peer.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.LeaveRoom } });

    /// <summary>Sends one call of the match.</summary>
    public void Send(string name, params object[] args) => Send(MatchCalls.View, name, args);

    public void Send(int view, string name, params object[] args) =>
        Peer.Submit(new ClientBatch { Calls = [Call(view, name, args)] });

    /// <summary>A ping round trip: whatever the server sent before its answer has arrived.</summary>
    public void Settle()
    {
        var stamp = Interlocked.Increment(ref nextPing);
        Peer.Submit(new ClientBatch { PingStamp = stamp });
        Pump.Wait(() => Peer.Received.Any(m => m.Kind == ServerMessageKind.Pong && m.Stamp == stamp));
    }

    public void WaitFor(string line) => WaitUntil(() => Has(line), line);

    public void WaitUntil(Func<bool> condition, string what = "")
    {
        try
        {
            Pump.Wait(condition);
        }
        catch (Xunit.Sdk.FailException)
        {
            Assert.Fail($"waited for {what}; heard {string.Join(" ", Heard.TakeLast(20))}; errors {string.Join(" ", Errors)}");
        }
    }

    public void Dispose() => Peer.Dispose();

    public static WireCall Call(int view, string name, params object[] args) => new()
    {
        ViewId = view,
        Name = name,
        Args = [.. args.Select(a => a switch
        {
            int i => new WireArg { Type = 0, I = i },
            float f => new WireArg { Type = 1, F = f },
            string s => new WireArg { Type = 2, S = s },
            _ => throw new ArgumentException("no such argument " + a),
        })],
    };

    public static string Line(WireCall call) =>
        $"{call.Name}({string.Join(",", call.Args.Select(a => a.Type == 2 ? a.S : a.I.ToString(System.Globalization.CultureInfo.InvariantCulture)))})";
}
