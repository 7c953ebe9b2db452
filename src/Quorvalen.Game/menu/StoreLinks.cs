namespace Quorvalen.Game.Menu;

/// <summary>Store pages: the game's own, and the table of the maker's other games, rows 0 to 19.</summary>
public static class StoreLinks
{
    /// <summary>What every store link starts with; the package identifier follows.</summary>
    public const string Prefix = "market://details?id=";

    /// <summary>This game's package identifier.</summary>
    public const string OwnPackage = "com.quorvalen.game";

    /// <summary>The link the rating prompt opens.</summary>
    public const string OwnPage = Prefix + OwnPackage;

    /// <summary>Rows of the table.</summary>
    public const int Count = 20;

    /// <summary>The link of row <paramref name="idGame"/>, or null outside 0 to 19.</summary>
    public static string? Link(int idGame) =>
        idGame is >= 0 and < Count ? Prefix + OtherGames.All[idGame].PackageId : null;
}
