using Quorvalen.Game.Ads;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Tests.Match;

public sealed class AdsInTheMatchTests
{
    // A match whose interstitial is loaded, with the clock a minute past the ad controller's start, so the gap allows one.
    private sealed class Rig
    {
        public MatchScene Match = null!;
        public FakeAdClient Ads = null!;
        public FakeRoomClient Client = null!;
        public DateTime Now = new(2026, 3, 1, 10, 30, 0, DateTimeKind.Local);

        public GameManager Gm => Match.Gm;

        public AdManager AdManager => Match.Runtime.Instances.Get<AdManager>()!;

        public int Shows => Ads.LatestInterstitial!.Shows;
    }

    private static Rig Open(bool minutePassed = true)
    {
        var rig = new Rig { Client = new FakeRoomClient { PlayerCount = 2 }, Ads = new FakeAdClient() };
        rig.Match = MatchScene.Open(client: rig.Client);
        rig.Match.Runtime.Services.Set<IAdClient>(rig.Ads);
        rig.Match.Runtime.Time.LocalNow = () => rig.Now;
        rig.Match.Host.Step();
        rig.Ads.LatestInterstitial!.FinishLoad();
        if (minutePassed)
            rig.Now = rig.Now.AddMinutes(1);
        rig.Match.Host.Step();
        return rig;
    }

    // The end panel is seen first: the interstitial comes 3 s after it shows, or at once when the player leaves it sooner.
    [Theory]
    [InlineData(null, 3.0)]
    [InlineData(1.0, 1.0)]
    public void TheEndOfMatchInterstitialWaitsUntilTheResultHasBeenSeen(double? leaveAfter, double shownAfter)
    {
        var rig = Open();
        rig.Gm.Arrange(status: StatusGame.Playing, started: true);
        rig.Gm.SetEndGame();
        Assert.True(rig.Match.Host.RunUntil(() => rig.Gm.Result is not null, 3));
        var shownAt = rig.Match.Runtime.Time.RealTime;
        Assert.Equal(0, rig.Shows);
        Assert.True(rig.AdManager.InterstitialWaiting);

        var left = false;
        Assert.True(rig.Match.Host.RunUntil(() =>
        {
            if (leaveAfter is { } t && !left && rig.Match.Runtime.Time.RealTime - shownAt >= t)
            {
                left = true;
                rig.Gm.End.ButtonBackMainMenu();
            }

            return rig.Shows > 0;
        }, 10));
        Assert.InRange(rig.Match.Runtime.Time.RealTime - shownAt, shownAfter - 0.05, shownAfter + 0.05);
        Assert.Equal(1, rig.Shows);
    }

    [Fact]
    public void AnInterstitialAskedForInTheSameMinute_IsStillRefused_AfterThePanelHasBeenSeen()
    {
        var rig = Open(minutePassed: false);
        rig.Gm.Arrange(status: StatusGame.Playing, started: true);
        rig.Gm.SetEndGame();
        rig.Match.Host.RunFor(2);
        rig.Now = rig.Now.AddMinutes(1);
        rig.Match.Host.RunFor(5);
        Assert.Equal(0, rig.Shows);
        Assert.False(rig.AdManager.InterstitialWaiting);
    }

    // The connection ends mid-match: its notice stays in view, with no ad over it, until the player leaves by it.
    [Fact]
    public void NoInterstitialOpensOverANotice_TheLeaveByItsButtonShowsIt()
    {
        var rig = Open();
        rig.Gm.Arrange(status: StatusGame.Playing, started: true);
        rig.Client.RaiseLeftRoom();
        rig.Client.RaiseDisconnected(RoomDisconnectCause.ConnectionLost);
        rig.Match.Host.RunFor(10);
        Assert.Equal(NoticeKind.ConnectionLost, rig.Gm.Notices.Notice);
        Assert.True(rig.Gm.Notices.noticeUI!.ActiveSelf);
        Assert.Equal(0, rig.Shows);

        rig.Match.Host.Press("NoticeMenuButton");
        rig.Match.Host.Step();
        Assert.Equal(1, rig.Shows);
    }

    // The ad opened before the notice came: the notice waits behind it, and comes out, with its sound, as it closes.
    [Fact]
    public void ANoticeThatComesWhileAnAdIsOpen_IsShownWhenTheAdCloses()
    {
        var rig = Open();
        rig.AdManager.ShowInterstitialAd();
        Assert.Equal(1, rig.Shows);
        Assert.True(rig.AdManager.AdInFront);

        rig.Gm.Arrange(status: StatusGame.Playing, started: true);
        rig.Client.RaiseDisconnected(RoomDisconnectCause.ServerShutdown);
        rig.Match.Host.RunFor(2);
        Assert.Equal(NoticeKind.ServerShutDown, rig.Gm.Notices.Notice);
        Assert.False(rig.Gm.Notices.noticeUI!.ActiveSelf);
        Assert.Equal(0, GameAudio.Count(rig.Match.Runtime, GameSound.Notice));

        rig.Ads.LatestInterstitial!.Close();
        rig.Match.Host.Step();
        Assert.False(rig.AdManager.AdInFront);
        Assert.True(rig.Gm.Notices.noticeUI.ActiveSelf);
        Assert.Equal(1, GameAudio.Count(rig.Match.Runtime, GameSound.Notice));
    }
}
