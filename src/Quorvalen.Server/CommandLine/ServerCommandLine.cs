/*
 * Turns the server's arguments into a ServerArguments record or a one-line error, and prints the
 * matching help. Parse walks the arguments once: Split separates an inline value, the Options
 * table tells whether the name exists and takes a value, and the switch checks and stores it
 * through BadUrl or TryCount. Parsing stops at the first error, and a repeated option keeps its
 * last value. The Redis environment variable is not read here, so Redis stays null without
 * --redis.
 */
using System.Globalization;

namespace Quorvalen.Server.CommandLine;

/// <summary>The server's options: this table is both the parser and the help text.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// A new option needs a row here and a case in Parse; with the row alone its value would be
    /// accepted and dropped. An empty Value marks a flag, and Parse treats a flag as a request for
    /// help.
    /// </summary>
    private static readonly (string Name, string Value, string Help)[] Options =
    [
        ("--urls", "URL[;URL...]", "addresses to listen on, http:// or https:// with a port (default http://127.0.0.1:47810)"),
        ("--max-connections", "N", $"most connections at once (default {Rooms.SignalR.RoomServerOptions.DefaultMaxConnections})"),
        ("--max-connections-per-address", "N", $"most connections from one address (default {Rooms.SignalR.RoomServerOptions.DefaultMaxConnectionsPerAddress})"),
        ("--redis", "CONNECTION", $"share rooms with other servers through this Redis, e.g. 127.0.0.1:6379 or host:6379,password=... (or set {RedisVariable})"),
        ("--help", "", "print this text and exit"),
    ];

    /// <summary>The environment variable read for the Redis connection when <c>--redis</c> is not given.</summary>
    public const string RedisVariable = "QUORVALEN_REDIS";

    /// <summary>The help text.</summary>
    public static string HelpText()
    {
        var lines = new List<string> { "Quorvalen room server", "usage: Quorvalen.Server [options]", "" };
        // Names are padded to 40 columns so the help texts line up: "--max-connections N" has 19
        // characters and gets 21 spaces.
        lines.AddRange(Options.Select(o => $"  {(o.Name + " " + o.Value).TrimEnd(),-40} {o.Help}"));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    /// <summary>Reads <paramref name="args"/>; null with <paramref name="error"/> set (one line) when they are not usable.</summary>
    public static ServerArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new ServerArguments();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            // With no match this is a default tuple, whose Name is null; that is the test for an
            // unknown option.
            var option = Options.FirstOrDefault(o => o.Name == name);
            if (option.Name == null)
            {
                error = $"unknown option {args[i]}";
                return null;
            }
            if (option.Value.Length == 0)
            {
                if (inline != null)
                {
                    error = $"{name} takes no value";
                    return null;
                }
                // Parsing goes on after --help, so a bad argument later in the line still gives an
                // error.
                result = result with { ShowHelp = true };
                continue;
            }
            // Without an inline value the next argument is consumed, whatever it looks like:
            // "--max-connections --help" fails as a bad count. An inline value may be empty
            // ("--urls=") and then goes to the checks below.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (value == null)
            {
                error = $"{name} needs a value ({option.Value})";
                return null;
            }
            switch (name)
            {
                case "--urls":
                    if (BadUrl(value) is { } bad)
                    {
                        error = $"--urls: {bad} is not an http:// or https:// address with a host and port";
                        return null;
                    }
                    result = result with { Urls = value };
                    break;
                case "--max-connections":
                    if (!TryCount(value, out var max, out error, name))
                        return null;
                    result = result with { MaxConnections = max };
                    break;
                case "--redis":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--redis needs a connection (host:port)";
                        return null;
                    }
                    result = result with { Redis = value };
                    break;
                case "--max-connections-per-address":
                    if (!TryCount(value, out var perAddress, out error, name))
                        return null;
                    result = result with { MaxConnectionsPerAddress = perAddress };
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// Cuts at the first equals sign only, so "--redis=host:6379,password=x" gives "--redis" and
    /// "host:6379,password=x". Arguments that do not start with two dashes stay whole.
    /// </summary>
    private static (string Name, string? Inline) Split(string arg)
    {
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns the first entry that fails, as the user typed it, or null when all pass. An empty
    /// entry, as after a trailing semicolon, fails too and comes back as an empty string, which the
    /// caller's non-null pattern still catches.
    /// </summary>
    private static string? BadUrl(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.TrimEntries))
        {
            // Kestrel's wildcard hosts ("*", "+") are not valid URI hosts; check the rest with a stand-in.
            var checkable = url.Replace("://*:", "://any:", StringComparison.Ordinal).Replace("://+:", "://any:", StringComparison.Ordinal);
            if (!Uri.TryCreate(checkable, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || string.IsNullOrEmpty(uri.Host) || uri.PathAndQuery != "/" || !HasPort(checkable))
                return url;
        }
        return null;
    }

    private static bool HasPort(string url)
    {
        var authority = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..].TrimEnd('/');
        var colon = authority.LastIndexOf(':');
        return colon > 0 && int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535;
    }

    private static bool TryCount(string value, out int count, out string? error, string name)
    {
        error = null;
        // NumberStyles.None allows digits only, so "+5", "-1" and "1,000" fail, as does a number
        // too large for an int; "0" parses but fails the lower bound.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1)
            return true;
        error = $"{name}: {value} is not a whole number of at least 1";
        return false;
    }
}
