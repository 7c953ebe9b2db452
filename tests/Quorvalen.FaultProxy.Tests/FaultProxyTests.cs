using System.Net.Sockets;
using Quorvalen.FaultProxy.Tests.Support;

namespace Quorvalen.FaultProxy.Tests;

public sealed class FaultProxyTests : IAsyncLifetime
{
    private readonly ProxyFixture fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await fixture.DisposeAsync();

    [Theory]
    [InlineData("cut", new[] { 1, 2, 3 })]
    [InlineData("cut conn=2", new[] { 2 })]
    [InlineData("cut listener=0", new[] { 1, 2 })]
    [InlineData("cut listener=1", new[] { 3 })]
    [InlineData("cut conn=3 listener=0", new int[0])]
    public async Task A_cut_closes_exactly_the_connections_it_names_and_the_others_go_on(string command, int[] cut)
    {
        Socket[] sockets = [await fixture.ConnectAsync(0), await fixture.ConnectAsync(0), await fixture.ConnectAsync(1)];

        var reply = fixture.Run(command);

        Assert.Equal(cut, reply["cut"]!.AsArray().Select(n => (int)n!));
        for (var i = 0; i < sockets.Length; i++)
        {
            if (cut.Contains(i + 1))
                Assert.True(await ProxyFixture.IsClosedAsync(sockets[i]), $"connection {i + 1} is still open");
            else
                Assert.Equal("still", await ProxyFixture.EchoAsync(sockets[i], "still"));
        }
    }

    [Fact]
    public async Task A_refusal_turns_new_connections_of_its_listener_away_until_it_ends()
    {
        var before = await fixture.ConnectAsync(0);
        fixture.Run("refuse seconds=30 listener=0");

        Assert.True(await fixture.IsTurnedAwayAsync(0));
        await fixture.ConnectAsync(1);
        Assert.Equal("open", await ProxyFixture.EchoAsync(before, "open"));

        fixture.Clock.Advance(TimeSpan.FromSeconds(30));
        await fixture.ConnectAsync(0);
        var stats = fixture.Run("stats");
        Assert.Equal(1, (int)stats["listeners"]![0]!["refused"]!);
        Assert.Equal(2, (int)stats["listeners"]![0]!["accepted"]!);
    }

    [Fact]
    public async Task A_stall_of_one_listener_holds_its_players_bytes_both_ways_while_the_other_plays_on()
    {
        var stalled = await fixture.ConnectAsync(0);
        var other = await fixture.ConnectAsync(1);
        fixture.Clock.ForgetArmed();
        fixture.Run("stall seconds=6 listener=0");

        await stalled.SendAsync("wait"u8.ToArray());
        await fixture.Clock.TimerArmedAsync();
        Assert.Equal("free", await ProxyFixture.EchoAsync(other, "free"));
        var stats = fixture.Run("stats");
        Assert.Equal(6.0, (double)stats["listeners"]![0]!["stallLeft"]!);
        Assert.Equal(4, (int)stats["connections"]![0]!["heldUp"]!);
        Assert.Equal(0, stalled.Available);

        fixture.Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal("wait", await ProxyFixture.ReceiveAsync(stalled, 4));
    }

    [Fact]
    public async Task Stats_count_each_connection_and_each_listener_and_say_how_a_connection_ended()
    {
        var first = await fixture.ConnectAsync(0);
        await ProxyFixture.EchoAsync(first, "12345");
        await fixture.ConnectAsync(1);
        fixture.Run("cut conn=2");
        first.Shutdown(SocketShutdown.Send);
        Assert.True(await ProxyFixture.IsClosedAsync(first));
        await fixture.Proxy.Links.All()[0].Ended.WaitAsync(Guard.Limit);
        await fixture.Proxy.Links.All()[1].Ended.WaitAsync(Guard.Limit);

        var stats = fixture.Run("stats");

        var conns = stats["connections"]!.AsArray();
        Assert.Equal(["client closed", "cut"], conns.Select(c => (string)c!["end"]!));
        Assert.Equal([9L, 4L], conns.Select(c => (long)c!["bytesUp"]!));
        Assert.Equal([9L, 4L], conns.Select(c => (long)c!["bytesDown"]!));
        Assert.Equal(13L, (long)stats["totals"]!["bytesUp"]!);
        Assert.Equal(0, (int)stats["totals"]!["open"]!);
        Assert.Equal(1, (int)stats["listeners"]![1]!["accepted"]!);
    }

    [Theory]
    [InlineData("stall")]
    [InlineData("stall seconds=abc")]
    [InlineData("stall seconds=-1")]
    [InlineData("stall seconds=6 listener=2")]
    [InlineData("stall seconds=6 conn=1")]
    [InlineData("refuse seconds=1e9")]
    [InlineData("latency ms=100000")]
    [InlineData("cut conn=first")]
    [InlineData("cut listener=9")]
    [InlineData("stats listener=0")]
    [InlineData("bogus")]
    public async Task A_command_that_cannot_be_done_is_refused_and_changes_nothing(string command)
    {
        var socket = await fixture.ConnectAsync(0);

        var reply = fixture.Run(command);

        Assert.False((bool)reply["ok"]!);
        Assert.False(string.IsNullOrEmpty((string?)reply["error"]));
        Assert.All(fixture.Proxy.Listeners, l => Assert.Equal(default, l.Gate.State()));
        Assert.Equal("alive", await ProxyFixture.EchoAsync(socket, "alive"));
    }

    [Fact]
    public void Help_answers_with_the_commands()
    {
        var help = (string)fixture.Run("help")["help"]!;
        foreach (var command in new[] { "stats", "cut", "refuse", "stall", "latency", "clear" })
            Assert.Contains("  " + command, help, StringComparison.Ordinal);
    }

    [Fact]
    public void Clear_of_one_listener_leaves_the_other_s_faults()
    {
        fixture.Run("stall seconds=5");
        fixture.Run("latency ms=40 listener=1");
        fixture.Run("clear listener=1");

        Assert.Equal(TimeSpan.FromSeconds(5), fixture.Proxy.Listeners[0].Gate.State().StallLeft);
        Assert.Equal(default, fixture.Proxy.Listeners[1].Gate.State());
        Assert.Contains(fixture.Log.Lines, l => l == "control: clear listener=1");
    }
}
