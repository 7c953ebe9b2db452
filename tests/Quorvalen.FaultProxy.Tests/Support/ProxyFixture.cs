using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Quorvalen.FaultProxy.Control;
using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>A proxy with two listeners in front of an echo server on loopback, its faults on a fake clock.</summary>
public sealed class ProxyFixture : IAsyncDisposable
{
    private readonly EchoServer echo = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task running;
    private readonly List<Socket> clients = [];

    public ProxyFixture()
    {
        var any = new IPEndPoint(IPAddress.Loopback, 0);
        Proxy = new Forwarding.FaultProxy([new ProxyRoute(any, echo.EndPoint), new ProxyRoute(any, echo.EndPoint)], Clock, Log);
        Proxy.Start();
        Handler = new ControlHandler(Proxy, Log);
        running = Proxy.RunAsync(stop.Token);
    }

    public SteppedClock Clock { get; } = new();

    public ListLog Log { get; } = new();

    public Forwarding.FaultProxy Proxy { get; }

    public ControlHandler Handler { get; }

    /// <summary>Runs one command line and returns its answer as JSON.</summary>
    public JsonObject Run(string line)
    {
        Assert.True(ControlCommandParser.TryParse(line, out var command, out var error), error);
        var reply = Handler.Execute(command);
        var json = JsonNode.Parse(reply.Json)!.AsObject();
        Assert.Equal(reply.Ok, (bool)json["ok"]!);
        return json;
    }

    /// <summary>Connects to a listener and waits for one echo, so that its link is in the table.</summary>
    public async Task<Socket> ConnectAsync(int listener)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        clients.Add(socket);
        await socket.ConnectAsync(Proxy.Listeners[listener].LocalEndPoint).WaitAsync(Guard.Limit);
        Assert.Equal("ping", await EchoAsync(socket, "ping"));
        return socket;
    }

    /// <summary>Sends <paramref name="text"/> and waits for as many bytes back.</summary>
    public static async Task<string> EchoAsync(Socket socket, string text)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes(text));
        return await ReceiveAsync(socket, text.Length);
    }

    public static async Task<string> ReceiveAsync(Socket socket, int count)
    {
        var buffer = new byte[count];
        var got = 0;
        while (got < count)
        {
            var n = await socket.ReceiveAsync(buffer.AsMemory(got)).AsTask().WaitAsync(Guard.Limit);
            if (n == 0)
                break;
            got += n;
        }

        return Encoding.ASCII.GetString(buffer, 0, got);
    }

    /// <summary>Whether the proxy has closed <paramref name="socket"/>: its next read ends or is reset.</summary>
    public static async Task<bool> IsClosedAsync(Socket socket)
    {
        try
        {
            return await socket.ReceiveAsync(new byte[16].AsMemory()).AsTask().WaitAsync(Guard.Limit) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>Whether a new connection to <paramref name="listener"/> is turned away: reset as it connects or right after.</summary>
    public async Task<bool> IsTurnedAwayAsync(int listener)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(Proxy.Listeners[listener].LocalEndPoint).WaitAsync(Guard.Limit);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionRefused)
        {
            return true;
        }

        return await IsClosedAsync(socket);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in clients)
            c.Dispose();
        await stop.CancelAsync();
        await running.WaitAsync(Guard.Limit);
        await echo.DisposeAsync();
        stop.Dispose();
    }
}
