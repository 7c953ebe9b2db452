using System.Diagnostics.CodeAnalysis;
using Quorvalen.Engine;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Platform;

/// <summary>
/// A networking view: the per-object endpoint of remote calls, with an identity that is the same on both
/// devices. Incoming calls are checked against the catalogue before their handler runs; a call that does not
/// fit is dropped with a log line. Without a room client, calls to all still run the local handler.
/// </summary>
public sealed class NetworkView : Component, IRemoteCallReceiver
{
    private readonly Dictionary<string, Action<RemoteCallArgs>> handlers = new(StringComparer.Ordinal);
    private readonly RemoteCallArgsPool offlineArgs = new();
    private IRemoteCallChannel? client;

    /// <summary>The view identity, fixed by the scene builder.</summary>
    public int viewId;

    /// <summary>The room client the view sends through, if any.</summary>
    public IRemoteCallChannel? Client => client;

    /// <summary>Makes <paramref name="handler"/> the handler of <paramref name="call"/> on this view.</summary>
    public void On(RemoteCall call, Action<RemoteCallArgs> handler)
    {
        if (call.ViewId != viewId)
            throw new InvalidOperationException($"{call.Name} belongs to view {call.ViewId}, not {viewId}.");
        handlers[call.Name] = args =>
        {
            var why = call.Reject(args);
            if (why is not null)
            {
                Runtime.Log.Warning($"Dropped remote call {call.Name}{args}: {why}");
                return;
            }

            handler(args);
        };
    }

    /// <summary>
    /// Sends <paramref name="call"/> to its target group. Arguments that do not fit the catalogue entry are never
    /// sent (the other device would drop them anyway): the call is dropped here with an error line.
    /// </summary>
    public void Send(RemoteCall call, params ReadOnlySpan<RemoteCallArg> args)
    {
        var why = call.ViewId != viewId ? $"it belongs to view {call.ViewId}, not {viewId}" : call.Reject(args);
        if (why is not null)
        {
            Runtime.Log.Error($"Not sent: remote call {call.Name}{new RemoteCallArgs(args.ToArray())}: {why}");
            return;
        }

        if (client is not null)
        {
            client.SendCall(viewId, call.Name, call.Targets, args);
            return;
        }

        // Alone and offline: only the sender's own handler, for calls that run on the sender.
        if (call.RunsOnSender && handlers.TryGetValue(call.Name, out var local))
        {
            var rented = offlineArgs.Rent(args);
            try
            {
                local(rented);
            }
            finally
            {
                offlineArgs.Return(rented);
            }
        }
    }

    /// <summary>
    /// Takes the view off the room: nothing sent through it leaves this device any more and nothing from the room
    /// reaches it; calls that run on their sender still run here.
    /// </summary>
    public void DetachFromRoom()
    {
        client?.UnregisterView(viewId);
        client = null;
    }

    public bool TryGetHandler(string callName, [MaybeNullWhen(false)] out Action<RemoteCallArgs> handler) =>
        handlers.TryGetValue(callName, out handler);

    protected override void Awake()
    {
        client = Runtime.Services.Get<IRemoteCallChannel>();
        client?.RegisterView(viewId, this);
    }

    protected override void OnDestroy() => client?.UnregisterView(viewId);

    protected override Component CloneFor(GameObject target, CloneMap map) =>
        throw new InvalidOperationException("A networking view cannot be copied: its identity must stay unique.");
}
