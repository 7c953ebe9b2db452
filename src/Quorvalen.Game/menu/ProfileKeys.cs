namespace Quorvalen.Game.Menu;

/// <summary>Every key of the stored settings, by name. Each key is used with one kind only.</summary>
public static class ProfileKeys
{
    /// <summary>Text: the player's name.</summary>
    public const string NamePlayer = "NamePlayer";

    /// <summary>Integer: the rating, 1000 after the first run.</summary>
    public const string Elo = "Elo";

    /// <summary>Integer: the last rating change (10, -7 or -15).</summary>
    public const string ResultEloLastGame = "ResultEloLastGame";

    /// <summary>Integer: matches won.</summary>
    public const string Win = "Win";

    /// <summary>Integer: matches lost or left.</summary>
    public const string Lose = "Lose";

    /// <summary>Integer: the stock of helps, 30 after the first run.</summary>
    public const string CurrentHelp = "CurrentHelp";

    /// <summary>Integer: matches finished since the rating prompt was last shown.</summary>
    public const string CountRateGame = "CountRateGame";

    /// <summary>Marker: the player rated the game or asked never to be asked.</summary>
    public const string RateGame = "RateGame";

    /// <summary>Marker: the first-run set-up has run.</summary>
    public const string FirstCreateDatabase = "FirstCreateDatabase";

    /// <summary>Marker: the name dialog was confirmed or cancelled once.</summary>
    public const string FirstEntername = "FirstEntername";

    /// <summary>Text: key and value of the room property random matchmaking filters on.</summary>
    public const string ModeGame = "ModeGame";

    /// <summary>Marker: an interstitial is loaded.</summary>
    public const string RequestAds = "RequestAds";

    /// <summary>Marker: a rewarded video is loaded.</summary>
    public const string RequestRewardAds = "RequestRewardAds";

    /// <summary>Marker: the rewarded video being shown granted its reward.</summary>
    public const string SuccessLoadAds = "SuccessLoadAds";

    /// <summary>Marker: the cross-promotion popup has started once.</summary>
    public const string FirstIDGamePopupAds = "FirstIDGamePopupAds";

    /// <summary>Integer: the row of the game the cross-promotion popup shows.</summary>
    public const string IDGamePopupAds = "IDGamePopupAds";

    /// <summary>
    /// Integer: the rating change of a leave charged at the start of a match that has not ended yet (-15), 0 when
    /// none is. Bookkeeping of the profile itself, not one of the keys a screen shows, so not in <see cref="All"/>.
    /// </summary>
    public const string PendingLeave = "PendingLeave";

    /// <summary>Integer: the sound volume in tenths, 1 to 10; 0 (never set) plays at the default.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>Marker: the player turned the sound off.</summary>
    public const string SoundMuted = "SoundMuted";

    /// <summary>Marker: the how-to-play guide has been shown once.</summary>
    public const string GuideSeen = "GuideSeen";

    /// <summary>The value of a marker that means yes; the empty text means no.</summary>
    public const string Yes = "OK";

    /// <summary>Every key in profile order, with whether it holds an integer (else a text).</summary>
    public static readonly IReadOnlyList<(string Key, bool IsInteger)> All =
    [
        (NamePlayer, false), (Elo, true), (ResultEloLastGame, true), (Win, true), (Lose, true), (CurrentHelp, true),
        (CountRateGame, true), (RateGame, false), (FirstCreateDatabase, false), (FirstEntername, false), (ModeGame, false),
        (RequestAds, false), (RequestRewardAds, false), (SuccessLoadAds, false), (FirstIDGamePopupAds, false), (IDGamePopupAds, true),
        (SoundVolume, true), (SoundMuted, false), (GuideSeen, false),
    ];

    /// <summary>The integer keys, in profile order.</summary>
    public static readonly IReadOnlyList<string> IntegerKeys =
        [Elo, ResultEloLastGame, Win, Lose, CurrentHelp, CountRateGame, IDGamePopupAds, SoundVolume];

    /// <summary>The text keys (names, modes and markers), in profile order.</summary>
    public static readonly IReadOnlyList<string> TextKeys =
        [NamePlayer, RateGame, FirstCreateDatabase, FirstEntername, ModeGame, RequestAds, RequestRewardAds, SuccessLoadAds, FirstIDGamePopupAds, SoundMuted, GuideSeen];
}
