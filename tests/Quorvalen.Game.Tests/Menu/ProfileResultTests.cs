using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Rules.Rating;

namespace Quorvalen.Game.Tests.Menu;

/// <summary>A match's result as the profile counts it: charged as a pending leave at its start, then settled once.</summary>
public sealed class ProfileResultTests
{
    [Theory]
    [InlineData(MatchResult.Win, 1010, 10, 1, 0, 1)]
    [InlineData(MatchResult.Loss, 993, -7, 0, 1, 1)]
    [InlineData(MatchResult.Left, 985, -15, 0, 1, 0)]
    public void ASettledMatchCountsItsResultOnce_InPlaceOfThePendingLeave(MatchResult result, int elo, int change, int win, int lose, int finished)
    {
        var profile = Started();
        profile.ChargePendingLeave();
        profile.ChargePendingLeave();
        Assert.True(profile.HasPendingLeave);
        Assert.Equal((1000, 0), (profile.Elo, profile.Lose)); // nothing shown changes while the match runs

        var settled = profile.SettlePendingAs(result);

        Assert.Equal(new SettledResult(result, change, elo, win, lose), settled);
        Assert.Equal((elo, change, win, lose, finished), (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose, profile.CountRateGame));
        Assert.False(profile.HasPendingLeave);
        Assert.Null(profile.SettlePendingLeaveFromLastRun());
        Assert.Equal(elo, profile.Elo);
    }

    [Fact]
    public void AMatchThatDoesNotCountLeavesTheProfileAsItWas()
    {
        var profile = Started();
        profile.ChargePendingLeave();

        profile.DropPendingLeave();

        Assert.False(profile.HasPendingLeave);
        Assert.Null(profile.SettlePendingLeaveFromLastRun());
        Assert.Equal((1000, 0, 0, 0), (profile.Elo, profile.ResultEloLastGame, profile.Lose, profile.CountRateGame));
    }

    [Fact]
    public void APendingLeaveFoundAtStartIsCountedAsTheLeaveItWas()
    {
        var profile = Started();
        profile.Elo = 1234;
        profile.Win = 5;
        profile.Lose = 3;
        profile.ChargePendingLeave();

        var notice = profile.SettlePendingLeaveFromLastRun();

        Assert.Equal("Your last match was left unfinished: it counts as a loss (-15).", notice);
        Assert.Equal((1219, -15, 5, 4), (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose));
        Assert.Null(profile.SettlePendingLeaveFromLastRun());
    }

    [Fact]
    public void AResultAndTheCallersOwnChangesGoToTheStoreAsOneUpdate()
    {
        var store = new CountingSettingsStore();
        var profile = new PlayerProfile(store);
        profile.RunFirstRunSetupWithoutMenu(new RandomSource(1));
        profile.ChargePendingLeave();

        profile.SettlePendingAs(MatchResult.Loss);
        Assert.Equal(1, store.Updates);

        profile.ChargePendingLeave();
        profile.Update(p =>
        {
            p.SettlePendingAs(MatchResult.Win);
            p.Add(ProfileKeys.CurrentHelp, -1);
        });

        Assert.Equal(2, store.Updates);
        Assert.Equal(1, store.WritesOutsideUpdates); // the second charge, a single write
        Assert.Equal((1003, 29, 1, 1), (profile.Elo, profile.CurrentHelp, profile.Win, profile.Lose));
    }

    private static PlayerProfile Started()
    {
        var profile = new PlayerProfile(new InMemorySettingsStore());
        profile.RunFirstRunSetupWithoutMenu(new RandomSource(1));
        return profile;
    }
}
