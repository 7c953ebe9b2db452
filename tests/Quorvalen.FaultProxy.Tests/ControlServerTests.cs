using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Quorvalen.FaultProxy.Control;
using Quorvalen.FaultProxy.Tests.Support;

namespace Quorvalen.FaultProxy.Tests;

public sealed class ControlServerTests : IAsyncLifetime
{
    private readonly ProxyFixture fixture = new();
    private readonly CancellationTokenSource stop = new();
    private ControlServer? server;
    private Task? running;

    public Task InitializeAsync()
    {
        server = new ControlServer(new IPEndPoint(IPAddress.Loopback, 0), fixture.Handler);
        server.Start();
        running = server.RunAsync(stop.Token);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await stop.CancelAsync();
        await running!.WaitAsync(Guard.Limit);
        await fixture.DisposeAsync();
        stop.Dispose();
    }

    [Theory]
    [InlineData("GET /stall?seconds=6&listener=1 HTTP/1.1", "200 OK", true)]
    [InlineData("GET /stall?seconds=six HTTP/1.1", "400 Bad Request", false)]
    [InlineData("GET /nothing HTTP/1.1", "400 Bad Request", false)]
    public async Task An_http_request_gets_a_status_and_a_json_body_of_the_length_it_states(string request, string status, bool ok)
    {
        var text = await ExchangeAsync($"{request}\r\nHost: 127.0.0.1\r\nUser-Agent: curl\r\n\r\n", untilClosed: true);

        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = text[..split];
        var body = text[(split + 4)..];
        Assert.StartsWith("HTTP/1.1 " + status + "\r\n", head, StringComparison.Ordinal);
        Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n", head, StringComparison.Ordinal);
        Assert.Equal(ok, (bool)JsonNode.Parse(body)!["ok"]!);
        Assert.Equal(ok, fixture.Proxy.Listeners[1].Gate.State().StallLeft > TimeSpan.Zero);
    }

    [Fact]
    public async Task Command_lines_on_one_connection_are_answered_one_json_line_each()
    {
        var text = await ExchangeAsync("latency ms=25 listener=0\n\nnonsense\nstats\n", untilClosed: false, lines: 3);

        var answers = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Equal([true, false, true], answers.Select(a => (bool)a["ok"]!));
        Assert.Equal(25.0, (double)answers[2]["listeners"]![0]!["latencyMs"]!);
    }

    private async Task<string> ExchangeAsync(string send, bool untilClosed, int lines = 0)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(server!.LocalEndPoint).WaitAsync(Guard.Limit);
        await socket.SendAsync(Encoding.UTF8.GetBytes(send));
        var received = new StringBuilder();
        var buffer = new byte[4096];
        while (untilClosed || received.ToString().Count(c => c == '\n') < lines)
        {
            var n = await socket.ReceiveAsync(buffer.AsMemory()).AsTask().WaitAsync(Guard.Limit);
            if (n == 0)
                break;
            received.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }

        return received.ToString();
    }
}
