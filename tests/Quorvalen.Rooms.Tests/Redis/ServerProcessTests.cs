/*
 * Starts real server processes and looks at them from outside, through clients, exit codes and
 * output. The first test kills one of two servers and checks that its players leave their rooms
 * while a room wholly on the other server plays on. The second starts a server with no Redis to
 * reach and checks how it gives up. Clients take in notices only while Pump runs them, so each
 * wait names the clients it needs.
 */
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;
using Quorvalen.Tests.Shared;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>Real server processes sharing one Redis.</summary>
// One at a time: each runs several servers, and side by side they would starve the timing-sensitive tests.
[Collection("Servers sharing Redis")]
public sealed class ServerProcessTests
{
    private const string Version = "1.2";
    private static readonly Dictionary<string, string> GameMode = new() { ["ModeGame"] = "Quorvalen" };

    [Fact]
    public void Killing_a_server_ends_its_players_seats_and_the_opponents_on_the_other_server_see_them_leave()
    {
        var connection = FreshDatabase();
        using var doomed = new ServerProcess("--redis", connection);
        using var survivor = new ServerProcess("--redis", connection);
        // Two rooms across the servers, and one room wholly on the survivor.
        var across = Enumerable.Range(0, 2).Select(_ => Pair(doomed.Url, survivor.Url)).ToList();
        // The control pair: neither player touches the killed server, so nothing may change for
        // them.
        var (localA, localB) = Pair(survivor.Url, survivor.Url);
        var everyone = across.SelectMany(p => new[] { p.A.Client, p.B.Client }).Concat([localA.Client, localB.Client]).ToArray();

        doomed.Kill();

        // Bounded by the heartbeat expiry (5 s) and one sweep; the pump gives up after 10 s more. The leave and the
        // new master come as two messages, which may be dispatched apart: wait for the master's notice too.
        var left = across.Select(p => p.B.Client).ToArray();
        var leftLogs = across.Select(p => p.B.Log).ToArray();
        Pump.Until(() => left.All(j => j.Players.Count == 1) && leftLogs.All(l => l.Lines.Exists(line => line.StartsWith("Master:", StringComparison.Ordinal))), left);
        // The A side created each room, so B being master now shows that the role passed on and
        // that the room outlived its creator's server.
        Assert.All(left, j => Assert.True(j.InRoom));
        Assert.All(left, j => Assert.True(j.IsMasterClient));
        var seen = new List<string>();
        // The view must be registered before the call is sent, or the call would find nothing to
        // record it.
        localB.Client.RegisterView(1, new RecordingView(1, seen));
        localA.Client.SendCall(1, "StillPlaying", RoomTargets.Others, 1);
        Pump.Until(() => seen.Count == 1, localA.Client, localB.Client);
        Assert.Equal(2, localA.Client.Players.Count);
        // Two players still present could also mean that one left and came back, so the logs must
        // show no leave either.
        Assert.DoesNotContain(localA.Log.Lines.Concat(localB.Log.Lines), l => l.StartsWith("PlayerLeft", StringComparison.Ordinal));
        foreach (var client in everyone)
            client.Dispose();
    }

    [Fact]
    public async Task A_server_whose_Redis_does_not_answer_says_so_in_one_line_and_exits_non_zero()
    {
        // A free port has nothing listening on it, so connecting is refused.
        var port = RedisTestServer.FreePort();
        using var server = new System.Diagnostics.Process();
        server.StartInfo = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvalen.Server.dll"), "--urls", "http://127.0.0.1:0", "--redis", $"127.0.0.1:{port},password=do-not-print-me" })
            server.StartInfo.ArgumentList.Add(arg);
        server.Start();
        // Reading of standard output starts before standard error is awaited. If only one were
        // drained, a server filling the other pipe would block and never exit.
        var output = server.StandardOutput.ReadToEndAsync();
        var error = await server.StandardError.ReadToEndAsync();
        Assert.True(server.WaitForExit(30_000));

        Assert.Equal(3, server.ExitCode);
        // Compares the whole of standard error, so a stack trace or second line would fail. Only
        // host and port of the connection string may appear; the password passed above may not.
        Assert.Equal($"Quorvalen.Server: cannot reach Redis at 127.0.0.1:{port} (UnableToConnect)", error.Trim());
        Assert.Empty(await output);
        Assert.DoesNotContain("do-not-print-me", error, StringComparison.Ordinal);
    }

    private static string FreshDatabase() => new RedisTestDatabase().Connection;

    /// <summary>
    /// Returns only when both are in one full room. Pairs made one after another therefore cannot
    /// mix: the earlier rooms have no seat left when the next joiner looks for one.
    /// </summary>
    private static ((RoomClient Client, NoticeLog Log) A, (RoomClient Client, NoticeLog Log) B) Pair(string creatorUrl, string joinerUrl)
    {
        var a = Connected(creatorUrl);
        var b = Connected(joinerUrl);
        var room = new RoomOptions { MaxPlayers = 2, CustomProperties = GameMode, PropertiesListedInLobby = [.. GameMode.Keys] };
        a.Client.CreateRoom(null, room);
        Pump.Until(() => a.Client.InRoom, a.Client);
        b.Client.JoinRandomRoom(GameMode, 2, MatchingMode.Serial);
        Pump.Until(() => b.Client.InRoom && a.Client.Players.Count == 2, a.Client, b.Client);
        Assert.Equal(a.Client.RoomName, b.Client.RoomName);
        return (a, b);
    }

    /// <summary>
    /// The log is attached before connecting so that it misses no notice, and AutoJoinLobby is
    /// switched off before it could take effect.
    /// </summary>
    private static (RoomClient Client, NoticeLog Log) Connected(string url)
    {
        var client = SignalRRoomClient.Create(url);
        var log = new NoticeLog(client);
        client.AutoJoinLobby = false;
        client.Connect(Version);
        Pump.Until(() => client.IsConnected, client);
        return (client, log);
    }
}
