using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Quorvalen.Engine;

/// <summary>Text replace by pattern, with compiled patterns kept for reuse.</summary>
public static class TextPattern
{
    private static readonly ConcurrentDictionary<string, Regex> Cache = new();

    /// <summary>Replaces every match of <paramref name="pattern"/>; "$0" in the replacement stands for the match.</summary>
    public static string Replace(string input, string pattern, string replacement)
    {
        var regex = Cache.GetOrAdd(pattern, p => new Regex(p, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100)));
        return regex.Replace(input, replacement);
    }
}
