using System.Net;

namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>Where one listener listens (port 0: a free one) and where it forwards to.</summary>
public sealed record ProxyRoute(IPEndPoint Listen, IPEndPoint Target);
