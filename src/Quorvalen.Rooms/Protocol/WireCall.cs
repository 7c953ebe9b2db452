using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>A remote call on the wire.</summary>
[MessagePackObject]
public sealed class WireCall
{
    // A reused call keeps one argument array per length it has had (the wire writes the array's length), all
    // over the same argument objects; none of this is serialized.
    private WireArg[]?[]? argsByLength;
    private WireArg[] argObjects = [];

    /// <summary>The networking view the call is addressed to.</summary>
    [Key(0)]
    public int ViewId { get; set; }

    /// <summary>The handler name.</summary>
    [Key(1)]
    public string Name { get; set; } = "";

    /// <summary>The target group (0 others, 1 all, 2 others buffered, 3 all buffered).</summary>
    [Key(2)]
    public byte Targets { get; set; }

    /// <summary>The arguments in order.</summary>
    [Key(3)]
    public WireArg[] Args { get; set; } = [];

    /// <summary>Makes <see cref="Args"/> an array of <paramref name="count"/> arguments to fill, from what this
    /// call has had before when it can.</summary>
    internal WireArg[] UseArgs(int count)
    {
        if (argsByLength == null || argsByLength.Length <= count)
            Array.Resize(ref argsByLength, Math.Max(count + 1, 4));
        if (argObjects.Length < count)
        {
            var grown = new WireArg[count];
            argObjects.CopyTo(grown, 0);
            for (var i = argObjects.Length; i < count; i++)
                grown[i] = new WireArg();
            argObjects = grown;
        }
        var args = argsByLength[count];
        if (args == null)
        {
            args = count == 0 ? [] : argObjects[..count];
            argsByLength[count] = args;
        }
        Args = args;
        return args;
    }

    /// <summary>Makes this call a copy of <paramref name="other"/> (a call that passed the checks).</summary>
    internal void CopyFrom(WireCall other)
    {
        ViewId = other.ViewId;
        Name = other.Name;
        Targets = other.Targets;
        var args = UseArgs(other.Args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            var from = other.Args[i];
            args[i].Type = from.Type;
            args[i].I = from.I;
            args[i].F = from.F;
            args[i].S = from.S;
        }
    }

    /// <summary>Empties the call before it is kept for reuse: a reader that still holds it finds a call that
    /// every check refuses, and no text stays reachable.</summary>
    internal void Clear()
    {
        foreach (var arg in Args)
            arg.S = null;
        ViewId = 0;
        Name = "";
        Targets = 0;
        Args = [];
    }
}
