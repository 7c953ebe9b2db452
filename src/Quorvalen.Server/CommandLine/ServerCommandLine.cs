/*
 * Turns the server's command line into a ServerArguments, or into a one-line error at the first
 * argument that cannot be used. Parse splits an argument into name and value, looks the name up in
 * the Options table and runs that entry's Apply, which checks the value and returns an updated
 * copy of the arguments or a message. HelpText prints the same table, so an option added there is
 * both parsed and documented. Nothing here reads the environment: without --redis, Redis stays
 * null in the result.
 */
using System.Globalization;

namespace Quorvalen.Server.CommandLine;

/// <summary>The server's options: this table is both the parser and the help text.</summary>
public static class ServerCommandLine
{
    /// <summary>The environment variable read for the Redis connection when <c>--redis</c> is not given.</summary>
    public const string RedisVariable = "QUORVALEN_REDIS";

    /// <summary>
    /// Must stay above Options: static fields initialise in textual order, and the help strings
    /// there read their default values from this instance.
    /// </summary>
    private static readonly ServerArguments Defaults = new();

    /// <summary>
    /// Help prints in this order. Apply gets the arguments built so far and must return a copy with
    /// its own property changed, so that earlier options survive. The checking helpers take the
    /// option name again for their messages, so a renamed option needs both places changed.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--urls", "URL[;URL...]", "addresses to listen on, http:// or https:// with a port (default http://127.0.0.1:47810)",
            (a, v) => BadUrl(v) is { } bad ? Fail($"--urls: {bad} is not an http:// or https:// address with a host and port") : a with { Urls = v }),
        new("--max-connections", "N", $"most connections at once (default {Defaults.MaxConnections})",
            (a, v) => Count(v, "--max-connections", 1, n => a with { MaxConnections = n })),
        new("--max-connections-per-address", "N", $"most connections from one address (default {Defaults.MaxConnectionsPerAddress})",
            (a, v) => Count(v, "--max-connections-per-address", 1, n => a with { MaxConnectionsPerAddress = n })),
        new("--max-connections-per-prefix", "N", $"most connections from one network prefix (default {Defaults.MaxConnectionsPerPrefix})",
            (a, v) => Count(v, "--max-connections-per-prefix", 1, n => a with { MaxConnectionsPerPrefix = n })),
        new("--prefix-length-ipv4", "BITS", $"the bits of an IPv4 address counted as one network, 8 to 32 (default {Defaults.IPv4PrefixLength})",
            (a, v) => Count(v, "--prefix-length-ipv4", 8, n => a with { IPv4PrefixLength = n }, 32)),
        new("--prefix-length-ipv6", "BITS", $"the bits of an IPv6 address counted as one network, 16 to 128 (default {Defaults.IPv6PrefixLength})",
            (a, v) => Count(v, "--prefix-length-ipv6", 16, n => a with { IPv6PrefixLength = n }, 128)),
        new("--new-connections-per-prefix", "N", $"new sockets a second one network prefix may open on average, 0 for no limit (default {Defaults.NewConnectionsPerSecondPerPrefix})",
            (a, v) => Rate(v, "--new-connections-per-prefix", n => a with { NewConnectionsPerSecondPerPrefix = n })),
        new("--new-connection-burst-per-prefix", "N", $"new sockets one network prefix may open at once above that (default {Defaults.NewConnectionBurstPerPrefix})",
            (a, v) => Count(v, "--new-connection-burst-per-prefix", 1, n => a with { NewConnectionBurstPerPrefix = n })),
        new("--max-sockets", "N", "most sockets open at once, whatever they carry (default: the connection cap and a tenth more; never above what the open-file limit allows)",
            (a, v) => Count(v, "--max-sockets", 1, n => a with { MaxSockets = n })),
        new("--keep-alive-timeout", "SECONDS", $"how long a socket may wait before its next or first request (default {Defaults.KeepAliveTimeout.TotalSeconds})",
            (a, v) => Seconds(v, "--keep-alive-timeout", t => a with { KeepAliveTimeout = t })),
        new("--request-headers-timeout", "SECONDS", $"how long a client may take to send a request's headers (default {Defaults.RequestHeadersTimeout.TotalSeconds})",
            (a, v) => Seconds(v, "--request-headers-timeout", t => a with { RequestHeadersTimeout = t })),
        new("--health-checks-per-second", "N", $"health checks a second one address may make on average, 0 for no limit (default {Defaults.HealthChecksPerSecond})",
            (a, v) => Rate(v, "--health-checks-per-second", n => a with { HealthChecksPerSecond = n })),
        new("--health-check-burst", "N", $"health checks one address may make at once above that (default {Defaults.HealthCheckBurst})",
            (a, v) => Count(v, "--health-check-burst", 1, n => a with { HealthCheckBurst = n })),
        new("--redis", "CONNECTION", $"share rooms with other servers through this Redis, e.g. 127.0.0.1:6379 or host:6379,password=... (or set {RedisVariable})",
            (a, v) => string.IsNullOrWhiteSpace(v) ? Fail("--redis needs a connection (host:port)") : a with { Redis = v }),
        new("--help", "", "print this text and exit", (a, _) => a with { ShowHelp = true }),
    ];

    /// <summary>The help text.</summary>
    public static string HelpText()
    {
        var lines = new List<string> { "Quorvalen room server", "usage: Quorvalen.Server [options]", "" };
        // Name and value placeholder fill a left-aligned column of 40 characters, so the help
        // texts line up; a longer pair would not be cut but would push its text to the right.
        lines.AddRange(Options.Select(o => $"  {(o.Name + " " + o.Value).TrimEnd(),-40} {o.Help}"));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    /// <summary>Reads <paramref name="args"/>; null with <paramref name="error"/> set (one line) when they are not usable.</summary>
    public static ServerArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults, so an option that is not given keeps its default value.
        var result = new ServerArguments();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            // The match is exact and case-sensitive, dashes included; Option is a class, so no
            // match gives null.
            var option = Options.FirstOrDefault(o => o.Name == name);
            if (option == null)
            {
                error = $"unknown option {args[i]}";
                return null;
            }
            string? value;
            // An empty placeholder marks a flag such as --help, which leaves the next argument
            // alone.
            if (option.Value.Length == 0)
            {
                // Tests for null rather than empty, so "--help=" is refused too.
                if (inline != null)
                {
                    error = $"{name} takes no value";
                    return null;
                }
                value = "";
            }
            else
            {
                // An inline value wins, even an empty one; otherwise the next argument is consumed
                // by advancing i, whatever it looks like. "--urls --help" therefore hands "--help"
                // to the URL check, which refuses it.
                value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                if (value == null)
                {
                    error = $"{name} needs a value ({option.Value})";
                    return null;
                }
            }
            var (applied, problem) = option.Apply(result, value);
            if (applied == null)
            {
                error = problem;
                return null;
            }
            // Carries the change into the next round, so a repeated option ends with its last
            // value. --help does not stop the loop, and a bad argument after it still gives an
            // error.
            result = applied;
        }
        return result;
    }

    /// <summary>
    /// Cuts at the first equals sign only, so "--redis=host:6379,password=x" gives "--redis" and
    /// "host:6379,password=x". An argument without leading dashes or without an equals sign comes
    /// back whole, with a null value.
    /// </summary>
    private static (string Name, string? Inline) Split(string arg)
    {
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns the first unusable address, or null when they all pass. Empty entries are kept, so a
    /// trailing semicolon yields an empty string, which is not null and so counts as bad.
    /// </summary>
    private static string? BadUrl(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.TrimEntries))
        {
            // Kestrel's wildcard hosts ("*", "+") are not valid URI hosts; check the rest with a stand-in.
            var checkable = url.Replace("://*:", "://any:", StringComparison.Ordinal).Replace("://+:", "://any:", StringComparison.Ordinal);
            // A path or query is refused because PathAndQuery must be just "/", which Uri also
            // reports when no path was written.
            if (!Uri.TryCreate(checkable, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || string.IsNullOrEmpty(uri.Host) || uri.PathAndQuery != "/" || !HasPort(checkable))
                return url;
        }
        return null;
    }

    /// <summary>
    /// Looks at the text because Uri fills in the scheme's default port, hiding whether one was
    /// written. The last colon counts: "[::1]:5000" gives 5000, while "[::1]" leaves "1]", which is
    /// no number.
    /// </summary>
    private static bool HasPort(string url)
    {
        var authority = url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..].TrimEnd('/');
        var colon = authority.LastIndexOf(':');
        return colon > 0 && int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and <= 65535;
    }

    private static Outcome Count(string value, string name, int least, Func<int, ServerArguments> apply, int most = int.MaxValue)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a
        // number too large for int. Both bounds are inclusive: an IPv4 prefix length of 32 passes,
        // 33 does not.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= least && count <= most)
            return apply(count);
        return Fail(most == int.MaxValue ? $"{name}: {value} is not a whole number of at least {least}" : $"{name}: {value} is not a whole number from {least} to {most}");
    }

    /// <summary>
    /// Accepts 0 and fractions such as 0.5, but no sign or exponent. TryParse can still yield NaN
    /// or infinity; the comparison rejects the first and IsFinite the second.
    /// </summary>
    private static Outcome Rate(string value, string name, Func<double, ServerArguments> apply) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rate) && rate >= 0 && double.IsFinite(rate)
            ? apply(rate)
            : Fail($"{name}: {value} is not a number of at least 0");

    /// <summary>
    /// Unlike Rate it refuses 0; the cap of 3600 is inclusive and also keeps out infinity.
    /// </summary>
    private static Outcome Seconds(string value, string name, Func<TimeSpan, ServerArguments> apply) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 3600
            ? apply(TimeSpan.FromSeconds(seconds))
            : Fail($"{name}: {value} is not a number of seconds above 0 and at most 3600");

    /// <summary>
    /// Null arguments are what Parse recognises as failure.
    /// </summary>
    private static Outcome Fail(string message) => new(null, message);

    /// <summary>The arguments with one option applied, or why it could not be.</summary>
    private readonly record struct Outcome(ServerArguments? Arguments, string? Error)
    {
        /// <summary>
        /// Lets the table's lambdas and the helpers return plain arguments where an Outcome is
        /// expected.
        /// </summary>
        public static implicit operator Outcome(ServerArguments arguments) => new(arguments, null);
    }

    /// <summary>
    /// Name includes the dashes; Value is the placeholder shown in help and in the missing-value
    /// error.
    /// </summary>
    private sealed record Option(string Name, string Value, string Help, Func<ServerArguments, string, Outcome> Apply);
}
