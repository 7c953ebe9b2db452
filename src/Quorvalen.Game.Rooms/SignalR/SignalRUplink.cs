/*
 * Carries room traffic over one hub connection, which the constructor builds and OpenAsync starts.
 * The receiver is stored before the start, so that incoming batches and the closing have somewhere
 * to go. CloseAsync and DisposeAsync set the closing flag before ending the connection, because
 * the Closed handler reads it to choose the cause it reports.
 */
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Rooms.SignalR;

/// <summary>A SignalR connection over WebSockets to a room server.</summary>
internal sealed class SignalRUplink : IRoomUplink
{
    private readonly HubConnection connection;
    private IUplinkReceiver? receiver;
    private volatile bool closing;

    public SignalRUplink(string serverUrl, RoomWireProtocol protocol)
    {
        var builder = new HubConnectionBuilder().WithUrl(
            new Uri(new Uri(serverUrl), HubNames.Path),
            http =>
            {
                // SignalR allows negotiation to be skipped only when WebSockets is the sole
                // transport, so these two settings must change together.
                http.Transports = HttpTransportType.WebSockets;
                http.SkipNegotiation = true;
            });
        if (protocol == RoomWireProtocol.MessagePack)
            builder.AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);
        connection = builder.Build();
        connection.On<ServerBatch>(nameof(IRoomHubClient.Receive), batch => receiver?.OnBatch(batch));
        connection.Closed += _ =>
        {
            receiver?.OnClosed(closing ? RoomDisconnectCause.DisconnectByClient : RoomDisconnectCause.ConnectionLost);
            return Task.CompletedTask;
        };
    }

    public async Task OpenAsync(string version, IUplinkReceiver receiver)
    {
        this.receiver = receiver;
        // Cleared so that a loss after reopening is not reported as the client's own closing.
        closing = false;
        // One ten-second limit covers both the start and the Hello; when it runs out, the caller
        // gets the cancellation.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await connection.StartAsync(timeout.Token).ConfigureAwait(false);
        await connection.SendAsync(nameof(IRoomHubServer.Hello), new HelloRequest { Version = version }, timeout.Token).ConfigureAwait(false);
    }

    public Task SendAsync(ClientBatch batch) => connection.SendAsync(nameof(IRoomHubServer.Submit), batch);

    public Task CloseAsync()
    {
        closing = true;
        return connection.StopAsync();
    }

    public ValueTask DisposeAsync()
    {
        closing = true;
        return connection.DisposeAsync();
    }
}
