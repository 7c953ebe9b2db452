using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvalen.FaultProxy.Control;

/// <summary>
/// The control port: each connection sends either one HTTP request (answered, then closed) or command lines, each
/// answered by one JSON line, until it closes.
/// </summary>
public sealed class ControlServer
{
    private readonly TcpListener listener;
    private readonly ControlHandler handler;

    public ControlServer(IPEndPoint endpoint, ControlHandler handler)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        ArgumentNullException.ThrowIfNull(handler);
        listener = new TcpListener(endpoint);
        this.handler = handler;
    }

    /// <summary>The address it listens on, with its port once started.</summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)listener.LocalEndpoint;

    public void Start() => listener.Start();

    /// <summary>Serves control clients until <paramref name="cancel"/> fires.</summary>
    public async Task RunAsync(CancellationToken cancel)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(cancel).ConfigureAwait(false);
                _ = ServeAsync(client, cancel);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>Answers what one client sends on <paramref name="stream"/>; returns when it is done or has gone.</summary>
    public async Task ServeAsync(Stream stream, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream, Encoding.UTF8, leaveOpen: true);
        await using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
        var first = await reader.ReadLineAsync(cancel).ConfigureAwait(false);
        if (first is null)
            return;
        if (ControlCommandParser.IsHttp(first))
        {
            // The headers say nothing a command needs.
            while (await reader.ReadLineAsync(cancel).ConfigureAwait(false) is { Length: > 0 })
            {
            }

            var reply = Execute(first);
            var body = Encoding.UTF8.GetBytes(reply.Json + "\n");
            await writer.WriteAsync(
                $"HTTP/1.1 {(reply.Ok ? "200 OK" : "400 Bad Request")}\r\nContent-Type: application/json\r\n" +
                $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
            await writer.FlushAsync(cancel).ConfigureAwait(false);
            await stream.WriteAsync(body, cancel).ConfigureAwait(false);
            await stream.FlushAsync(cancel).ConfigureAwait(false);
            return;
        }

        for (var line = first; line is not null; line = await reader.ReadLineAsync(cancel).ConfigureAwait(false))
        {
            if (line.Trim().Length == 0)
                continue;
            await writer.WriteLineAsync(Execute(line).Json).ConfigureAwait(false);
            await writer.FlushAsync(cancel).ConfigureAwait(false);
        }
    }

    private ControlReply Execute(string line) =>
        ControlCommandParser.TryParse(line, out var command, out var error)
            ? handler.Execute(command)
            : ControlJson.Refusal(error);

    private async Task ServeAsync(TcpClient client, CancellationToken cancel)
    {
        using (client)
        {
            try
            {
                await ServeAsync(client.GetStream(), cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The control client went away; nothing to answer.
            }
        }
    }
}
