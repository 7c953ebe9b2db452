using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A server that greets the client, then never again answers: no send, close or dispose ever completes.</summary>
internal sealed class StallingUplink : IRoomUplink
{
    private readonly TaskCompletionSource never = new();

    public Task OpenAsync(string version, IUplinkReceiver receiver)
    {
        receiver.OnBatch(new ServerBatch { Seq = 1, Messages = [new ServerMessage { Kind = ServerMessageKind.Welcome, Code = "c1" }] });
        return Task.CompletedTask;
    }

    public Task SendAsync(ClientBatch batch) => never.Task;

    public Task CloseAsync() => never.Task;

    public ValueTask DisposeAsync() => new(never.Task);
}
