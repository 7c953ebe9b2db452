using Quorvalen.Desktop.Ads;

namespace Quorvalen.Desktop.CommandLine;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>The profile used when none is named.</summary>
    public const string DefaultProfile = "default";

    /// <summary>The scene to open instead of the start scene; null for the start scene.</summary>
    public string? Scene { get; init; }

    public string Profile { get; init; } = DefaultProfile;

    /// <summary>Seed of the game's random source; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>Room server to use; null lets the room service choose.</summary>
    public Uri? Server { get; init; }

    public bool Headless { get; init; }

    /// <summary>With <see cref="Headless"/>: fixed 1/60 s frames, no waiting.</summary>
    public bool Fast { get; init; }

    /// <summary>Seconds of game time after which the program exits with code 0.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>PNG written when the program exits through <see cref="QuitAfter"/>.</summary>
    public string? Screenshot { get; init; }

    /// <summary>JSON report written on exit.</summary>
    public string? Report { get; init; }

    /// <summary>Window size in pixels at start; null for the host's default.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Start with the window covering the whole display.</summary>
    public bool FullScreen { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: matches to play before quitting from the menu; null plays on.</summary>
    public int? Matches { get; init; }

    /// <summary>The friend code to play with (already read: upper case, no separators); null searches at random.</summary>
    public string? Friend { get; init; }

    /// <summary>Which advertising runs: none, house ads, or house ads with slow and failing loads.</summary>
    public AdsMode Ads { get; init; } = AdsMode.House;

    public bool Help { get; init; }
}
