using System.Net;
using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy;

/// <summary>What the command line asked for.</summary>
public sealed record ProxyOptions(IReadOnlyList<ProxyRoute> Routes, IPEndPoint? Control, bool Help);
