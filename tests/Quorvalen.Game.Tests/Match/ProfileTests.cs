/*
 * Checks the player profile against an in-memory settings store: what the first-run setup writes,
 * when it runs, and how properties map to stored text and whole numbers. Each test builds its own
 * store, puts a PlayerProfile over it and compares what the profile returns with what the store
 * holds, so a value kept back in the profile or saved under another key would show. RandomSource
 * is seeded, but the tests check only the shape of the generated name, not its digits.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Menu;

namespace Quorvalen.Game.Tests.Match;

public class ProfileTests
{
    [Fact]
    public void FirstRun_OnAFreshStoreWritesTheStartingValuesAndADefaultName()
    {
        var store = new InMemorySettingsStore();
        var profile = new PlayerProfile(store);
        // A key that was never written reads as 0, so the 1000 below must come from the setup and
        // not from constructing the profile.
        Assert.Equal(0, profile.Elo);

        Assert.True(profile.RunFirstRunSetupWithoutMenu(new RandomSource(3)));

        Assert.Equal(1000, profile.Elo);
        Assert.Equal(30, profile.CurrentHelp);
        Assert.Matches("^PLAYER#[0-9]{1,5}$", profile.NamePlayer);
        Assert.InRange(int.Parse(profile.NamePlayer["PLAYER#".Length..]), 0, 99999);
        Assert.Equal("OK", store.GetString("FirstCreateDatabase"));
        Assert.Equal("OK", store.GetString("FirstEntername"));
        Assert.Equal(0, profile.ResultEloLastGame);
    }

    [Theory]
    [InlineData("OK", false)]
    [InlineData("ok", false)]
    [InlineData("1", false)]
    [InlineData("", true)]
    public void FirstRun_IsDoneOnceItsMarkerHoldsAnyText(string marker, bool runs)
    {
        var store = new InMemorySettingsStore();
        store.SetString("FirstCreateDatabase", marker);
        // Values unlike the starting ones tell the outcomes apart: a skipped setup leaves 1234 and
        // 7, one that runs overwrites them with 1000 and 30.
        store.SetInt("Elo", 1234);
        store.SetInt("CurrentHelp", 7);
        var profile = new PlayerProfile(store);

        Assert.Equal(runs, profile.RunFirstRunSetupWithoutMenu(new RandomSource(2)));
        Assert.Equal(runs ? (1000, 30) : (1234, 7), (profile.Elo, profile.CurrentHelp));
    }

    [Fact]
    public void FirstRun_RunsOnceAndKeepsAStoredName()
    {
        var store = new InMemorySettingsStore();
        store.SetString("NamePlayer", "ALICE");
        var profile = new PlayerProfile(store);
        var dialogs = 0;
        Assert.True(profile.RunFirstRunSetup(() => dialogs++));
        // Cancelling the name entry must not replace a name that is already stored with a
        // generated one.
        profile.CancelNameEntry(new RandomSource(1));
        Assert.Equal("ALICE", profile.NamePlayer);

        // Either form of the setup would put these back to 1000 and 30 if it ran again, so both
        // must respect the same marker.
        profile.Elo = 950;
        profile.CurrentHelp = 4;
        Assert.False(profile.RunFirstRunSetup(() => dialogs++));
        Assert.False(profile.RunFirstRunSetupWithoutMenu(new RandomSource(1)));

        Assert.Equal(1, dialogs);
        Assert.Equal(950, profile.Elo);
        Assert.Equal(4, profile.CurrentHelp);
    }

    [Fact]
    public void Changes_AreReadModifyWriteAgainstWhatTheStoreHoldsNow()
    {
        var store = new InMemorySettingsStore();
        var profile = new PlayerProfile(store);
        profile.Elo = 1000;
        store.SetInt("Elo", 1010); // written behind the profile's back: nothing may be cached

        // 1010 - 7 = 1003; working from the 1000 assigned above would give 993.
        Assert.Equal(1003, profile.Add(ProfileKeys.Elo, -7));
        Assert.Equal(1003, store.GetInt("Elo"));
        // A missing key counts as 0, and the sum may go below zero.
        Assert.Equal(-15, profile.Add(ProfileKeys.ResultEloLastGame, -15));
        Assert.Equal(1, profile.Add(ProfileKeys.Lose, 1));
    }

    [Fact]
    public void Markers_AreTheTextOkOrEmpty()
    {
        var store = new InMemorySettingsStore();
        var profile = new PlayerProfile(store) { RateGame = true };
        Assert.Equal("OK", store.GetString("RateGame"));
        profile.RateGame = false;
        Assert.Equal("", store.GetString("RateGame"));
        store.SetString("RequestAds", "ok");
        Assert.True(profile.RequestAds); // a hand-edited marker still reads as set
    }

    [Fact]
    public void Snapshot_HoldsEveryKeyWithItsKind()
    {
        var store = new InMemorySettingsStore();
        var profile = new PlayerProfile(store);
        profile.RunFirstRunSetupWithoutMenu(new RandomSource(5));
        profile.ModeGame = "Quorvalen";

        var snapshot = profile.Snapshot();

        // The exact count makes this test fail when a key is added to or dropped from the
        // snapshot. Keys not set here must still appear, with 0 or empty text according to their
        // kind.
        Assert.Equal(19, snapshot.Count);
        Assert.Equal(1000, snapshot["Elo"]);
        Assert.Equal(30, snapshot["CurrentHelp"]);
        Assert.Equal(0, snapshot["IDGamePopupAds"]);
        Assert.Equal("Quorvalen", snapshot["ModeGame"]);
        Assert.Equal("", snapshot["RequestRewardAds"]);
        Assert.IsType<string>(snapshot["NamePlayer"]);
        Assert.Equal(0, snapshot["SoundVolume"]);
        Assert.Equal("", snapshot["SoundMuted"]);
        Assert.Equal("", snapshot["GuideSeen"]);
    }
}
