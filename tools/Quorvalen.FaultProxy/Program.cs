using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Quorvalen.FaultProxy;
using Quorvalen.FaultProxy.Control;
using Quorvalen.FaultProxy.Forwarding;

if (!ProxyCommandLine.TryParse(args, out var options, out var problem))
{
    Console.Error.WriteLine($"Quorvalen.FaultProxy: {problem} (see --help)");
    return 2;
}

if (options.Help)
{
    Console.Write(ProxyCommandLine.HelpText);
    return 0;
}

var time = TimeProvider.System;
var log = new ConsoleProxyLog(time);
var proxy = new FaultProxy(options.Routes, time, log);
var control = new ControlServer(options.Control!, new ControlHandler(proxy, log));
try
{
    proxy.Start();
    control.Start();
}
catch (SocketException e)
{
    Console.Error.WriteLine($"Quorvalen.FaultProxy: cannot listen: {e.Message}");
    return 2;
}

Console.WriteLine(new JsonObject
{
    ["listen"] = new JsonArray([.. proxy.Listeners.Select(l => (JsonNode)l.LocalEndPoint.Port)]),
    ["targets"] = new JsonArray([.. proxy.Listeners.Select(l => (JsonNode)l.Target.ToString())]),
    ["control"] = control.LocalEndPoint.Port,
}.ToJsonString());
Console.Out.Flush();

using var stop = new CancellationTokenSource();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}

using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
var controlRun = control.RunAsync(stop.Token);
await proxy.RunAsync(stop.Token);
await controlRun;
log.Line("stopped");
return 0;
