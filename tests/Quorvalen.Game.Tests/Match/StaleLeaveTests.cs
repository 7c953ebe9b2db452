/*
 * Raises a left-room report by hand before and after the scene has joined a room: the first must
 * change nothing, the second must show the LeftRoom notice.
 */
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

public class StaleLeaveTests
{
    [Fact]
    public void TheLeaveOfThePreviousMatch_ReportedAfterTheNewSceneOpened_ShowsNoNotice_ButALeaveAfterJoiningDoes()
    {
        var client = new FakeRoomClient { InRoom = false };
        var match = MatchScene.Open(client: client);
        match.Host.Step();

        client.RaiseLeftRoom();
        match.Host.Step(3);
        Assert.Null(match.Gm.Notices.Notice);
        Assert.Equal(StatusGame.Nothing, match.Gm.statusGame);

        client.Join(asMaster: true);
        // These steps let the scene take in the join before the next report.
        match.Host.Step(3);
        Assert.Equal(StatusGame.SearchingForPlayer, match.Gm.statusGame);
        client.RaiseLeftRoom();
        match.Host.Step();
        Assert.Equal(NoticeKind.LeftRoom, match.Gm.Notices.Notice);
    }
}
