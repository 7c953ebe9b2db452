using System.Diagnostics.CodeAnalysis;
using System.Net;
using Quorvalen.FaultProxy.Control;
using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy;

/// <summary>Reads the proxy's command line.</summary>
public static class ProxyCommandLine
{
    public const string HelpText = """
        Quorvalen.FaultProxy: a TCP proxy between game clients and a room server that breaks connections on request.
        usage: Quorvalen.FaultProxy --listen IP:PORT [--listen IP:PORT ...] --target IP:PORT [--target ...] --control IP:PORT
          --listen IP:PORT    accept clients here; give it again for more listeners (one per player, say).
                              Port 0 picks a free port.
          --target IP:PORT    forward to here: one --target for every listener, or one per --listen, in order
          --control IP:PORT   the control channel (below); port 0 picks a free port
          --help              print this text
        At start one JSON line on stdout gives the ports taken:
          {"listen":[41001,41002],"targets":["127.0.0.1:47810","127.0.0.1:47810"],"control":41003}
        Events (connections opened, closed and why, refused, commands) go to stderr, one timed line each.
        SIGTERM or Ctrl+C closes every connection and stops.

        """ + ControlProtocol.HelpText;

    /// <summary>Reads <paramref name="args"/>; false with <paramref name="error"/> (one line) when they are not usable.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out ProxyOptions? options, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = null;
        var listens = new List<IPEndPoint>();
        var targets = new List<IPEndPoint>();
        IPEndPoint? control = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--help")
            {
                options = new ProxyOptions([], null, Help: true);
                error = null;
                return true;
            }

            if (name is not ("--listen" or "--target" or "--control"))
            {
                error = $"unknown option '{name}'";
                return false;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{name} needs IP:PORT";
                return false;
            }

            var text = args[++i];
            if (!IPEndPoint.TryParse(text, out var endpoint) || !text.Contains(':', StringComparison.Ordinal)
                || (name == "--target" && endpoint.Port == 0))
            {
                error = $"{name}: '{text}' is not IP:PORT" + (name == "--target" ? " with a port" : "");
                return false;
            }

            if (name == "--listen")
                listens.Add(endpoint);
            else if (name == "--target")
                targets.Add(endpoint);
            else if (control is not null)
            {
                error = "--control is given more than once";
                return false;
            }
            else
                control = endpoint;
        }

        if (listens.Count == 0 || targets.Count == 0 || control is null)
        {
            error = "--listen, --target and --control are all needed";
            return false;
        }

        if (targets.Count != 1 && targets.Count != listens.Count)
        {
            error = $"{targets.Count} --target for {listens.Count} --listen: give one, or one per --listen";
            return false;
        }

        options = new ProxyOptions([.. listens.Select((l, i) => new ProxyRoute(l, targets[targets.Count == 1 ? 0 : i]))], control, Help: false);
        error = null;
        return true;
    }
}
