namespace Quorvalen.Rooms.Referee;

/// <summary>
/// Which game versions play refereed matches: the game's version string is its version number, a full stop and
/// its scene's build index, and builds from version 2 on send layouts to the service only. Older builds keep the
/// plain rooms they were made for and never meet these.
/// </summary>
public static class MatchVersions
{
    /// <summary>The first refereed version number.</summary>
    public const int FirstRefereed = 2;

    /// <summary>Whether rooms of <paramref name="version"/> are refereed matches.</summary>
    public static bool IsRefereed(string version)
    {
        var dot = version.IndexOf('.', StringComparison.Ordinal);
        var number = dot < 0 ? version : version[..dot];
        return number.Length is > 0 and <= 9 && number.All(char.IsAsciiDigit) && int.Parse(number, System.Globalization.CultureInfo.InvariantCulture) >= FirstRefereed;
    }
}
