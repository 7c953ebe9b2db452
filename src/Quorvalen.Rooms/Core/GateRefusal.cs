namespace Quorvalen.Rooms.Core;

/// <summary>Why a <see cref="ConnectionGate"/> turned a connection away, if it did.</summary>
public enum GateRefusal
{
    /// <summary>Let in.</summary>
    None,

    /// <summary>As many connections as the whole gate takes are open.</summary>
    Full,

    /// <summary>Its exact address holds as many as one address may.</summary>
    Address,

    /// <summary>Its network prefix holds as many as one prefix may.</summary>
    Prefix,

    /// <summary>Its network prefix opened new connections faster than it may.</summary>
    Rate,
}
