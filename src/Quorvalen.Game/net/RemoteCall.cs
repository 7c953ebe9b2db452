using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>
/// One entry of the remote call catalogue: the wire name, the networking view it travels through, its target
/// group, its argument types and the range check every incoming call passes.
/// </summary>
public sealed class RemoteCall
{
    private readonly Func<ReadOnlySpan<RemoteCallArg>, string?>? check;

    internal RemoteCall(string name, int viewId, RoomTargets targets, RemoteCallArgKind[] args, Func<ReadOnlySpan<RemoteCallArg>, string?>? check = null, int? minArgs = null)
    {
        MinArgs = minArgs ?? args.Length;
        Name = name;
        ViewId = viewId;
        Targets = targets;
        Args = args;
        this.check = check;
    }

    /// <summary>The name on the wire, the same on both devices.</summary>
    public string Name { get; }

    public int ViewId { get; }

    public RoomTargets Targets { get; }

    public IReadOnlyList<RemoteCallArgKind> Args { get; }

    /// <summary>Fewest arguments the call takes: as many as <see cref="Args"/> lists, unless its tail may be cut short.</summary>
    public int MinArgs { get; }

    /// <summary>Whether the sender's own handler runs inside the send.</summary>
    public bool RunsOnSender => Targets is RoomTargets.All or RoomTargets.AllBuffered;

    /// <summary>Null when <paramref name="args"/> fit this call, else why they do not.</summary>
    public string? Reject(RemoteCallArgs args) => Reject(args.AsSpan());

    /// <summary>Null when <paramref name="args"/> fit this call, else why they do not; checks what is about to be sent without wrapping it.</summary>
    public string? Reject(ReadOnlySpan<RemoteCallArg> args)
    {
        if (args.Length < MinArgs || args.Length > Args.Count)
            return MinArgs == Args.Count ? $"expected {Args.Count} arguments, got {args.Length}" : $"expected {MinArgs} to {Args.Count} arguments, got {args.Length}";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].Kind != Args[i])
                return $"argument {i} is {args[i].Kind}, expected {Args[i]}";
        }

        return check?.Invoke(args);
    }

    public override string ToString() => Name;
}
