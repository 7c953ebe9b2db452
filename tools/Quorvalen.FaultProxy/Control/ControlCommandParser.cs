/*
 * Turns one line of text into a command name and its arguments. The line is first classified as
 * HTTP or plain, each form is split into a name and key=value pieces in its own way, and both end
 * in one shared builder that validates them. Malformed input gives false and an error text instead
 * of an exception; only a null line throws.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quorvalen.FaultProxy.Control;

/// <summary>
/// Reads a command from what a control client sent: an HTTP request line (<c>GET /stall?seconds=6&amp;listener=1 HTTP/1.1</c>)
/// or a plain line (<c>stall seconds=6 listener=1</c>).
/// </summary>
public static class ControlCommandParser
{
    /// <summary>Whether <paramref name="line"/> is the request line of an HTTP request.</summary>
    public static bool IsHttp(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        // Matching is case-sensitive and needs the version part. "GET /stall" alone is therefore
        // read as plain words and fails, because "/stall" is not key=value.
        return (line.StartsWith("GET /", StringComparison.Ordinal) || line.StartsWith("POST /", StringComparison.Ordinal))
            && line.Contains(" HTTP/", StringComparison.Ordinal);
    }

    /// <summary>Reads <paramref name="line"/>, either form; false with <paramref name="error"/> when it is not a command.</summary>
    public static bool TryParse(string line, [NotNullWhen(true)] out ControlCommand? command, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(line);
        return IsHttp(line) ? TryParseHttp(line, out command, out error) : TryParseWords(line, out command, out error);
    }

    private static bool TryParseHttp(string line, out ControlCommand? command, out string? error)
    {
        // Index 1 exists because IsHttp has already found a space after the method.
        var target = line.Split(' ')[1];
        var question = target.IndexOf('?', StringComparison.Ordinal);
        var path = question < 0 ? target : target[..question];
        var pairs = question < 0 ? [] : target[(question + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries);
        // Pairs are unescaped after the split at '&', so %26 stays inside a value. A '+' is not
        // turned into a space, and %2F in the path becomes a slash that TryBuild rejects.
        return TryBuild(Uri.UnescapeDataString(path.Trim('/')), pairs.Select(Uri.UnescapeDataString), out command, out error);
    }

    private static bool TryParseWords(string line, out ControlCommand? command, out string? error)
    {
        // Blanks separate the words, so a value in this form cannot contain one.
        var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0)
        {
            command = null;
            error = "empty command";
            return false;
        }

        return TryBuild(words[0], words.Skip(1), out command, out error);
    }

    private static bool TryBuild(string name, IEnumerable<string> pairs, out ControlCommand? command, out string? error)
    {
        command = null;
        // A request for "/" alone arrives here with an empty name.
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
        {
            error = $"'{name}' is not a command";
            return false;
        }

        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in pairs)
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            // Rejects a missing '=' and an empty key. An empty value passes, and only the first
            // '=' splits: "a=b=c" gives key a with value "b=c".
            if (equals <= 0)
            {
                error = $"'{pair}' is not key=value";
                return false;
            }

            if (!args.TryAdd(pair[..equals], pair[(equals + 1)..]))
            {
                error = $"{pair[..equals]} is given more than once";
                return false;
            }
        }

        // The name is lower-cased but the keys are not, so "Seconds" and "seconds" count as two
        // different arguments.
        command = new ControlCommand(name.ToLowerInvariant(), args);
        error = null;
        return true;
    }
}
