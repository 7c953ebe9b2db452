using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A hub protocol that hands the hub a <c>Hello</c> or <c>Submit</c> whose argument cannot be read (a value of the
/// wrong type, an integer out of its field's range) as that call with a null argument, which the connection's
/// handler closes as malformed. SignalR itself only logs such a call and drops it, so a broken client would carry
/// on as if it had been heard.
/// </summary>
internal sealed class UnreadableArgumentsProtocol(IHubProtocol inner) : IHubProtocol
{
    public string Name => inner.Name;

    public int Version => inner.Version;

    public TransferFormat TransferFormat => inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!inner.TryParseMessage(ref input, binder, out message))
            return false;
        if (message is InvocationBindingFailureMessage { Target: nameof(IRoomHubServer.Hello) or nameof(IRoomHubServer.Submit) } failure)
            message = new InvocationMessage(failure.InvocationId, failure.Target, [null]);
        return true;
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);
}
