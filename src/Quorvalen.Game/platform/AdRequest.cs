namespace Quorvalen.Game.Platform;

/// <summary>What a load asks for: the targeting keywords.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords)
{
    /// <summary>A request with one keyword.</summary>
    public static AdRequest WithKeyword(string keyword) => new([keyword]);
}
