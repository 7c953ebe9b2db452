namespace Quorvalen.Desktop.Ads;

/// <summary>How the house-ad client simulates an ad network: load delays (real seconds), the share of loads that fail, and the video's length.</summary>
public sealed record HouseAdSettings(float MinLoadSeconds, float MaxLoadSeconds, float FailureChance, float VideoSeconds)
{
    public static readonly HouseAdSettings House = new(0.4f, 1.2f, 0f, 5f);

    public static readonly HouseAdSettings Flaky = new(1.5f, 4f, 0.5f, 5f);

    /// <summary>The settings of <paramref name="mode"/>, or null for no advertising.</summary>
    public static HouseAdSettings? For(AdsMode mode) => mode switch
    {
        AdsMode.House => House,
        AdsMode.Flaky => Flaky,
        _ => null,
    };
}
