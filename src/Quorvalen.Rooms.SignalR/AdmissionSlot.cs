using System.Net;
using Microsoft.AspNetCore.SignalR;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A WebSocket's place in the connection caps, given back once: when the hub has dropped the connection or the
/// server cuts it, whichever comes first, and at the latest when its request ends. The transport may still be
/// saying goodbye on the socket after that; the place must not wait for it, or a client that reconnects at once
/// finds its own old connection in its way.
/// </summary>
internal sealed class AdmissionSlot(ConnectionGate gate, IPAddress address)
{
    /// <summary>Where the slot is kept among the request's items.</summary>
    public static readonly object Key = new();

    private int released;

    public void Release()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
            gate.Release(address);
    }

    /// <summary>Gives back the place of the hub connection <paramref name="context"/>, if it holds one.</summary>
    public static void ReleaseOf(HubCallerContext context) => (context.GetHttpContext()?.Items[Key] as AdmissionSlot)?.Release();
}
