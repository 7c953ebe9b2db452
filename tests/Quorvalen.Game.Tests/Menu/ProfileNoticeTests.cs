using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

/// <summary>The menu tells the player, once each, what became of their stored profile.</summary>
public sealed class ProfileNoticeTests
{
    [Theory]
    [InlineData(SettingsLoadOutcome.Restored, ProfileNotices.Restored)]
    [InlineData(SettingsLoadOutcome.Reset, ProfileNotices.Reset)]
    public void ADamagedProfileAndAnUnfinishedMatchAreToldAtTheFirstVisit_AndNotAgain(SettingsLoadOutcome outcome, string told)
    {
        var g = MenuGame.Open(store: new TroubledSettingsStore { LoadOutcome = outcome }, arrange: p =>
        {
            MenuGame.Named(p);
            p.ChargePendingLeave();
        });

        Assert.True(g.Menu.profileNotice!.ActiveSelf);
        Assert.Equal(told + "\n" + PlayerProfile.LeftUnfinishedNotice, g.Menu.profileNoticeText!.Text);
        Assert.Equal("985(-15)", g.Menu.eloText!.Text);

        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step(2);
        Assert.False(g.Menu.profileNotice!.ActiveSelf);
        Assert.Equal("985(-15)", g.Menu.eloText!.Text);
    }

    [Fact]
    public void AGoodProfileShowsNoNotice()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();

        Assert.False(g.Menu.profileNotice!.ActiveSelf);
    }

    [Fact]
    public void SavingThatStartsFailingWhileTheMenuIsOpenIsToldOnce()
    {
        var store = new TroubledSettingsStore();
        var g = MenuGame.Open(store: store, arrange: MenuGame.Named);
        g.Host.Step();
        Assert.False(g.Menu.profileNotice!.ActiveSelf);

        store.SaveProblem = "the disk is full";
        g.Host.Step();
        Assert.True(g.Menu.profileNotice!.ActiveSelf);
        Assert.Equal(ProfileNotices.NotSaving, g.Menu.profileNoticeText!.Text);

        store.SaveProblem = null;
        g.Host.Step();
        store.SaveProblem = "the disk is full";
        g.Runtime.Scenes.Load(GameScenes.MainMenu);
        g.Host.Step(2);
        Assert.False(g.Menu.profileNotice!.ActiveSelf);
    }
}
