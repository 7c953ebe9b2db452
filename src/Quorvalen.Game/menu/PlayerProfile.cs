using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>
/// Named accessors over the stored settings. Nothing is cached: every read goes to the store and every
/// write goes to it at once, so two screens showing one value always agree.
/// </summary>
public sealed class PlayerProfile(ISettingsStore store)
{
    /// <summary>Rating written by the first-run set-up.</summary>
    public const int StartingElo = 1000;

    /// <summary>Helps written by the first-run set-up.</summary>
    public const int StartingHelps = 30;

    /// <summary>Prefix of the name given when the name dialog is cancelled with no name stored.</summary>
    public const string DefaultNamePrefix = "PLAYER#";

    /// <summary>The sound volume steps, in tenths of full loudness, and the one a new profile plays at.</summary>
    public const int MinSoundVolume = 1;
    public const int MaxSoundVolume = 10;
    public const int DefaultSoundVolume = 8;

    /// <summary>The store this profile reads and writes.</summary>
    public ISettingsStore Store { get; } = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The profile of the engine's own store.</summary>
    public static PlayerProfile Of(GameRuntime runtime) => new(runtime.Settings);

    public string NamePlayer { get => Text(ProfileKeys.NamePlayer); set => Store.SetString(ProfileKeys.NamePlayer, value); }

    public int Elo { get => Int(ProfileKeys.Elo); set => Store.SetInt(ProfileKeys.Elo, value); }

    public int ResultEloLastGame { get => Int(ProfileKeys.ResultEloLastGame); set => Store.SetInt(ProfileKeys.ResultEloLastGame, value); }

    public int Win { get => Int(ProfileKeys.Win); set => Store.SetInt(ProfileKeys.Win, value); }

    public int Lose { get => Int(ProfileKeys.Lose); set => Store.SetInt(ProfileKeys.Lose, value); }

    public int CurrentHelp { get => Int(ProfileKeys.CurrentHelp); set => Store.SetInt(ProfileKeys.CurrentHelp, value); }

    public int CountRateGame { get => Int(ProfileKeys.CountRateGame); set => Store.SetInt(ProfileKeys.CountRateGame, value); }

    public bool RateGame { get => Marker(ProfileKeys.RateGame); set => SetMarker(ProfileKeys.RateGame, value); }

    public bool FirstCreateDatabase { get => Marker(ProfileKeys.FirstCreateDatabase); set => SetMarker(ProfileKeys.FirstCreateDatabase, value); }

    public bool FirstEntername { get => Marker(ProfileKeys.FirstEntername); set => SetMarker(ProfileKeys.FirstEntername, value); }

    public string ModeGame { get => Text(ProfileKeys.ModeGame); set => Store.SetString(ProfileKeys.ModeGame, value); }

    public bool RequestAds { get => Marker(ProfileKeys.RequestAds); set => SetMarker(ProfileKeys.RequestAds, value); }

    public bool RequestRewardAds { get => Marker(ProfileKeys.RequestRewardAds); set => SetMarker(ProfileKeys.RequestRewardAds, value); }

    public bool SuccessLoadAds { get => Marker(ProfileKeys.SuccessLoadAds); set => SetMarker(ProfileKeys.SuccessLoadAds, value); }

    public bool FirstIDGamePopupAds { get => Marker(ProfileKeys.FirstIDGamePopupAds); set => SetMarker(ProfileKeys.FirstIDGamePopupAds, value); }

    public int IDGamePopupAds { get => Int(ProfileKeys.IDGamePopupAds); set => Store.SetInt(ProfileKeys.IDGamePopupAds, value); }

    /// <summary>The sound volume in tenths, 1 to 10; a profile that never set one plays at <see cref="DefaultSoundVolume"/>.</summary>
    public int SoundVolume
    {
        get => Int(ProfileKeys.SoundVolume) is var v and >= MinSoundVolume and <= MaxSoundVolume ? v : DefaultSoundVolume;
        set => Store.SetInt(ProfileKeys.SoundVolume, Math.Clamp(value, MinSoundVolume, MaxSoundVolume));
    }

    public bool SoundMuted { get => Marker(ProfileKeys.SoundMuted); set => SetMarker(ProfileKeys.SoundMuted, value); }

    public bool GuideSeen { get => Marker(ProfileKeys.GuideSeen); set => SetMarker(ProfileKeys.GuideSeen, value); }

    /// <summary>Read-modify-write of an integer key: reads the stored value, adds <paramref name="amount"/>, writes the sum.</summary>
    public int Add(string key, int amount)
    {
        var sum = unchecked(Store.GetInt(key) + amount);
        Store.SetInt(key, sum);
        return sum;
    }

    /// <summary>
    /// The first-run set-up: on a store that has not had it, writes the starting rating and helps, opens the
    /// name dialog, then marks the set-up done. Returns whether it ran.
    /// </summary>
    public bool RunFirstRunSetup(Action openNameDialog)
    {
        ArgumentNullException.ThrowIfNull(openNameDialog);
        if (FirstCreateDatabase)
            return false;
        Elo = StartingElo;
        CurrentHelp = StartingHelps;
        openNameDialog();
        FirstCreateDatabase = true;
        return true;
    }

    /// <summary>
    /// The name dialog's cancel path: keeps a stored name, else stores "PLAYER#" and a number from 0 to 99999;
    /// either way the dialog counts as answered.
    /// </summary>
    public void CancelNameEntry(RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (NamePlayer.Length == 0)
            NamePlayer = DefaultNamePrefix + random.Range(0, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        FirstEntername = true;
    }

    /// <summary>
    /// What the program runs before the match scene while there is no menu: the first-run set-up, with the name
    /// dialog answered by its cancel path, since there is no dialog to type into.
    /// </summary>
    public bool RunFirstRunSetupWithoutMenu(RandomSource random) => RunFirstRunSetup(() => CancelNameEntry(random));

    /// <summary>Every integer and text key with its stored value, for reports.</summary>
    public Dictionary<string, object> Snapshot()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, isInteger) in ProfileKeys.All)
            values[key] = isInteger ? Store.GetInt(key) : Store.GetString(key) ?? "";
        return values;
    }

    private int Int(string key) => Store.GetInt(key);

    private string Text(string key) => Store.GetString(key) ?? "";

    // Any stored text marks yes; a hand-edited "ok" or "1" must not read as "not yet" and rerun a first-run step.
    private bool Marker(string key) => !string.IsNullOrEmpty(Store.GetString(key));

    private void SetMarker(string key, bool value) => Store.SetString(key, value ? ProfileKeys.Yes : "");
}
