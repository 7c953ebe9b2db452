using System.Diagnostics.CodeAnalysis;
using Quorvalen.Game.Platform;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A networking view that takes every call name and writes down what it got, in one log shared by views.</summary>
public sealed class RecordingView(int viewId, List<string> log) : IRemoteCallReceiver
{
    public bool TryGetHandler(string callName, [MaybeNullWhen(false)] out Action<RemoteCallArgs> handler)
    {
        handler = args => log.Add($"{viewId}:{callName}{args}");
        return true;
    }
}
