namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>Why a proxied connection closed.</summary>
public enum LinkEnd
{
    /// <summary>The client closed its side.</summary>
    ClientClosed,

    /// <summary>The target closed its side.</summary>
    TargetClosed,

    /// <summary>The client's side failed (reset, broken pipe).</summary>
    ClientFailed,

    /// <summary>The target's side failed.</summary>
    TargetFailed,

    /// <summary>Cut through the control channel.</summary>
    Cut,

    /// <summary>The proxy shut down.</summary>
    Shutdown,
}
