using System.Runtime.CompilerServices;
using Quorvalen.Engine;
using Quorvalen.Rules.Rating;
using Rating = Quorvalen.Rules.Rating.Elo;

namespace Quorvalen.Game.Menu;

/// <summary>
/// Named accessors over the stored settings. Nothing is cached: every read goes to the store and every
/// write goes to it at once, so two screens showing one value always agree. A match's result is one write
/// (<see cref="SettlePendingAs"/>), and a match under way carries its leave as pending, so that a run cut short
/// still counts it.
/// </summary>
public sealed class PlayerProfile(ISettingsStore store)
{
    /// <summary>Rating written by the first-run set-up.</summary>
    public const int StartingElo = Rating.Start;

    /// <summary>Helps written by the first-run set-up.</summary>
    public const int StartingHelps = 30;

    /// <summary>Prefix of the name given when the name dialog is cancelled with no name stored.</summary>
    public const string DefaultNamePrefix = "PLAYER#";

    /// <summary>What the menu says when a leave left from an earlier run was counted.</summary>
    public const string LeftUnfinishedNotice = "Your last match was left unfinished: it counts as a loss (-15).";

    /// <summary>The sound volume steps, in tenths of full loudness, and the one a new profile plays at.</summary>
    public const int MinSoundVolume = 1;
    public const int MaxSoundVolume = 10;
    public const int DefaultSoundVolume = 8;

    /// <summary>The store this profile reads and writes.</summary>
    public ISettingsStore Store { get; } = store ?? throw new ArgumentNullException(nameof(store));

    // One profile a store: the game asks for it in its frames (a help used, the help counter), where a new one
    // each time would be garbage.
    private static readonly ConditionalWeakTable<ISettingsStore, PlayerProfile> Profiles = [];

    /// <summary>The profile of the engine's own store.</summary>
    public static PlayerProfile Of(GameRuntime runtime) => Profiles.GetValue(runtime.Settings, static store => new PlayerProfile(store));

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

    /// <summary>Whether a leave was charged at the start of a match that has not been settled.</summary>
    public bool HasPendingLeave => Store.GetInt(ProfileKeys.PendingLeave) != 0;

    /// <summary>
    /// Runs <paramref name="changes"/> as one change of the store: the file holds all of them or none. Nests, so a
    /// caller can wrap the operations below together with changes of its own.
    /// </summary>
    public void Update(Action<PlayerProfile> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        Store.Update(_ => changes(this));
    }

    /// <summary>Asks for everything set so far to reach the disk; returns at once (see <see cref="ISettingsStore.Commit"/>).</summary>
    public Task<bool> Commit() => Store.Commit();

    /// <summary>
    /// At the start of a match that counts: charges the leave (-15 and a loss) as pending, so that a run that never
    /// ends the match (killed, crashed, the power gone) has it counted at the next start. The rating and record are
    /// untouched until the match is settled. Committed at once. Charging again changes nothing.
    /// </summary>
    public void ChargePendingLeave()
    {
        if (HasPendingLeave)
            return;
        Store.SetInt(ProfileKeys.PendingLeave, Rating.LeaveChange);
        Store.Commit();
    }

    /// <summary>
    /// Counts a result and clears a pending leave, in one write, then commits. A win or loss: "CountRateGame" +1,
    /// "Elo" + change, "ResultEloLastGame" = change, then "Win" or "Lose" +1 (+10 for a win, -7 for a loss). Left:
    /// "Elo" -15, "ResultEloLastGame" = -15, "Lose" +1, and "CountRateGame" unchanged. Works the same with no
    /// pending leave; the caller decides whether the match counts and counts it once.
    /// </summary>
    public SettledResult SettlePendingAs(MatchResult result)
    {
        SettledResult settled = default;
        Update(p => settled = p.Apply(result));
        Store.Commit();
        return settled;
    }

    /// <summary>A match that does not count after all (ended by the server, say): drops its pending leave, commits.</summary>
    public void DropPendingLeave()
    {
        if (!HasPendingLeave)
            return;
        Store.SetInt(ProfileKeys.PendingLeave, 0);
        Store.Commit();
    }

    /// <summary>
    /// At the start of a run: a pending leave found in the store is the match an earlier run never ended, and is
    /// counted as the leave it was. Returns what to tell the player, or null when there was none.
    /// </summary>
    public string? SettlePendingLeaveFromLastRun()
    {
        if (!HasPendingLeave)
            return null;
        SettlePendingAs(MatchResult.Left);
        return LeftUnfinishedNotice;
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

    private SettledResult Apply(MatchResult result)
    {
        int change;
        if (result == MatchResult.Left)
        {
            // The charge is what was recorded as pending, so a leave costs what it cost when it was charged.
            change = Store.GetInt(ProfileKeys.PendingLeave) is var charged and not 0 ? charged : Rating.LeaveChange;
        }
        else
        {
            Add(ProfileKeys.CountRateGame, 1);
            change = Rating.ChangeFor(result);
        }

        var elo = Add(ProfileKeys.Elo, change);
        ResultEloLastGame = change;
        Add(result == MatchResult.Win ? ProfileKeys.Win : ProfileKeys.Lose, 1);
        Store.SetInt(ProfileKeys.PendingLeave, 0);
        return new SettledResult(result, change, elo, Win, Lose);
    }

    private int Int(string key) => Store.GetInt(key);

    private string Text(string key) => Store.GetString(key) ?? "";

    // Any stored text marks yes; a hand-edited "ok" or "1" must not read as "not yet" and rerun a first-run step.
    private bool Marker(string key) => !string.IsNullOrEmpty(Store.GetString(key));

    private void SetMarker(string key, bool value) => Store.SetString(key, value ? ProfileKeys.Yes : "");
}
