using System.Globalization;
using System.Text.Json.Nodes;
using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy.Control;

/// <summary>Carries out control commands on a proxy.</summary>
public sealed class ControlHandler
{
    private readonly Forwarding.FaultProxy proxy;
    private readonly IProxyLog log;

    public ControlHandler(Forwarding.FaultProxy proxy, IProxyLog log)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        ArgumentNullException.ThrowIfNull(log);
        this.proxy = proxy;
        this.log = log;
    }

    /// <summary>Carries out <paramref name="command"/>; a command it cannot do changes nothing.</summary>
    public ControlReply Execute(ControlCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        try
        {
            var reply = command.Name switch
            {
                "stats" => Stats(command),
                "cut" => Cut(command),
                "refuse" => Timed(command, "seconds", ControlProtocol.MaxSeconds, (g, s) => g.RefuseFor(TimeSpan.FromSeconds(s))),
                "stall" => Timed(command, "seconds", ControlProtocol.MaxSeconds, (g, s) => g.StallFor(TimeSpan.FromSeconds(s))),
                "latency" => Timed(command, "ms", ControlProtocol.MaxLatencyMs, (g, ms) => g.SetLatency(TimeSpan.FromMilliseconds(ms))),
                "clear" => Timed(command, null, 0, (g, _) => g.Clear()),
                "help" => Done("help", ControlProtocol.HelpText),
                _ => throw new CommandException($"unknown command '{command.Name}' (try help)"),
            };
            if (command.Name is not ("stats" or "help"))
                log.Line($"control: {Describe(command)}");
            return reply;
        }
        catch (CommandException e)
        {
            return ControlJson.Refusal(e.Message);
        }
    }

    private static string Describe(ControlCommand c) =>
        string.Join(' ', c.Args.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}={a.Value}").Prepend(c.Name));

    private static ControlReply Done(string key, JsonNode value) =>
        new(true, ControlJson.Write(new JsonObject { ["ok"] = true, [key] = value }));

    private ControlReply Cut(ControlCommand c)
    {
        Allow(c, "conn", "listener");
        var listener = Listener(c);
        int? index = c.Args.TryGetValue("conn", out var n) ? Whole(n, "conn") : null;
        var links = proxy.Links.Open(listener?.Index, index);
        foreach (var link in links)
            link.Cut();
        return Done("cut", new JsonArray([.. links.Select(l => (JsonNode)l.Index)]));
    }

    private ControlReply Timed(ControlCommand c, string? valueKey, double max, Action<FaultGate, double> apply)
    {
        Allow(c, valueKey is null ? ["listener"] : [valueKey, "listener"]);
        var amount = 0.0;
        if (valueKey is not null)
        {
            if (!c.Args.TryGetValue(valueKey, out var text))
                throw new CommandException($"{c.Name} needs {valueKey}=");
            if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount) || amount > max)
                throw new CommandException($"{valueKey}: '{text}' is not a number from 0 to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        var listeners = Listener(c) is { } one ? [one] : proxy.Listeners;
        foreach (var l in listeners)
            apply(l.Gate, amount);
        return Done("listeners", new JsonArray([.. listeners.Select(l => (JsonNode)l.Index)]));
    }

    private ControlReply Stats(ControlCommand c)
    {
        Allow(c);
        var now = proxy.Now;
        var links = proxy.Links.All();
        var listeners = new JsonArray();
        foreach (var l in proxy.Listeners)
        {
            var state = l.Gate.State();
            var own = links.Where(k => k.Listener == l.Index).ToList();
            listeners.Add(new JsonObject
            {
                ["index"] = l.Index,
                ["port"] = l.LocalEndPoint.Port,
                ["target"] = l.Target.ToString(),
                ["accepted"] = l.Accepted,
                ["open"] = own.Count(k => k.IsOpen),
                ["refused"] = l.Refused,
                ["targetUnreachable"] = l.TargetFailures,
                ["bytesUp"] = own.Sum(k => k.Up.BytesWritten),
                ["bytesDown"] = own.Sum(k => k.Down.BytesWritten),
                ["stallLeft"] = Math.Round(state.StallLeft.TotalSeconds, 3),
                ["refuseLeft"] = Math.Round(state.RefuseLeft.TotalSeconds, 3),
                ["latencyMs"] = state.Latency.TotalMilliseconds,
            });
        }

        var connections = new JsonArray();
        foreach (var k in links)
        {
            connections.Add(new JsonObject
            {
                ["index"] = k.Index,
                ["listener"] = k.Listener,
                ["open"] = k.IsOpen,
                ["end"] = k.Ended.IsCompletedSuccessfully ? ProxyListener.Describe(k.Ended.Result) : null,
                ["age"] = Math.Round((now - k.Opened).TotalSeconds, 3),
                ["bytesUp"] = k.Up.BytesWritten,
                ["bytesDown"] = k.Down.BytesWritten,
                ["heldUp"] = k.Up.BytesHeld,
                ["heldDown"] = k.Down.BytesHeld,
            });
        }

        return new ControlReply(true, ControlJson.Write(new JsonObject
        {
            ["ok"] = true,
            ["listeners"] = listeners,
            ["connections"] = connections,
            ["totals"] = new JsonObject
            {
                ["accepted"] = links.Count,
                ["open"] = links.Count(k => k.IsOpen),
                ["refused"] = proxy.Listeners.Sum(l => l.Refused),
                ["targetUnreachable"] = proxy.Listeners.Sum(l => l.TargetFailures),
                ["bytesUp"] = links.Sum(k => k.Up.BytesWritten),
                ["bytesDown"] = links.Sum(k => k.Down.BytesWritten),
            },
        }));
    }

    private ProxyListener? Listener(ControlCommand c)
    {
        if (!c.Args.TryGetValue("listener", out var text))
            return null;
        var i = Whole(text, "listener");
        return i < proxy.Listeners.Count ? proxy.Listeners[i] : throw new CommandException($"listener: no listener {i} (0 to {proxy.Listeners.Count - 1})");
    }

    private static int Whole(string text, string key) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandException($"{key}: '{text}' is not a whole number");

    private static void Allow(ControlCommand c, params string[] keys)
    {
        foreach (var key in c.Args.Keys)
        {
            if (!keys.Contains(key))
                throw new CommandException($"{c.Name} takes no {key}=");
        }
    }

    private sealed class CommandException(string message) : Exception(message);
}
