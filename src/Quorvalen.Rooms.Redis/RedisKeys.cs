namespace Quorvalen.Rooms.Redis;

/// <summary>
/// Names in Redis. Players' texts never become commands: they travel as script arguments, and a lobby's name
/// carries the version's length so that no version and room name can be cut to look like another pair.
/// </summary>
internal static class RedisKeys
{
    public const string Prefix = "qv:";

    /// <summary>The key stem of one version's lobby.</summary>
    public static string Lobby(string version) => $"{Prefix}l:{version.Length}:{version}";

    /// <summary>The version whose lobby stem is <paramref name="lobby"/>.</summary>
    public static string VersionOf(string lobby)
    {
        var rest = lobby[(Prefix.Length + 2)..];
        var colon = rest.IndexOf(':', StringComparison.Ordinal);
        return rest[(colon + 1)..];
    }

    /// <summary>The channel a process hears its players' messages on.</summary>
    public static string Channel(string process) => Prefix + "ch:" + process;
}
