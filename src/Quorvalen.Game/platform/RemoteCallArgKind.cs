namespace Quorvalen.Game.Platform;

/// <summary>The three types a remote call argument can have.</summary>
public enum RemoteCallArgKind : byte
{
    /// <summary>A 32-bit signed integer.</summary>
    Int = 0,

    /// <summary>A 32-bit float.</summary>
    Float = 1,

    /// <summary>A text.</summary>
    Text = 2,
}
