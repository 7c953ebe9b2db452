/*
 * Checks when the how-to-play guide opens and that the connection search waits for it. FirstMatch
 * opens a match for a profile that has not seen the guide, with a fake client that is offline, and
 * takes one step. The tests then read the client's ConnectAttempts to tell whether the search has
 * begun: after the guide is paged through by button or by the automatic player, or straight away
 * on a headless run.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Match;

public sealed class FirstMatchGuideTests
{
    /// <summary>
    /// The before action runs after the scene is opened but ahead of its first step, so a service
    /// set there, such as HeadlessRun, is already in place when that step decides about the guide.
    /// </summary>
    private static (MatchScene Match, FakeRoomClient Client) FirstMatch(Action<MatchScene>? before = null)
    {
        var client = new FakeRoomClient { IsConnected = false, InRoom = false };
        var match = MatchScene.Open(p => p.GuideSeen = false, client);
        before?.Invoke(match);
        match.Host.Step();
        return (match, client);
    }

    // The guide opens before the search: no connection is made and no clock runs under it; once it is closed the
    // search begins, and the next match opens straight into it.
    [Fact]
    public void TheFirstMatchOpensWithTheGuide_AndTheSearchWaitsUntilItIsClosed()
    {
        var (match, client) = FirstMatch();
        var guide = match.Gm.howToPlay!;
        Assert.True(guide.IsOpen);
        Assert.True(match.Profile.GuideSeen);
        // A long wait under the open guide must leave the connection count, game status and bot
        // flag untouched.
        match.Host.RunFor(25);
        Assert.Equal(0, client.ConnectAttempts);
        Assert.Equal(StatusGame.Nothing, match.Gm.statusGame);
        Assert.False(match.Gm.isBot);

        // One press per page: the press on the last page is what closes the guide.
        for (var page = 0; page < guide.PageCount; page++)
        {
            match.Host.Press("ButtonGuideNext");
            match.Host.Step();
        }

        Assert.False(guide.IsOpen);
        match.Host.Step();
        Assert.Equal(1, client.ConnectAttempts);
        client.RaiseConnectedToServer();
        client.Join(asMaster: true);
        match.Host.Step();
        Assert.Equal(StatusGame.SearchingForPlayer, match.Gm.statusGame);
        Assert.True(match.Gm.time < 0.1f, "the search clock starts at the search");

        var next = MatchScene.Open(client: new FakeRoomClient { IsConnected = false, InRoom = false }, arrange: p => p.GuideSeen = true);
        next.Host.Step();
        Assert.False(next.Gm.howToPlay!.IsOpen);
    }

    [Fact]
    public void ARunWithNoScreenShowsNoGuide_AndSearchesAtOnce()
    {
        var (match, client) = FirstMatch(m => m.Runtime.Services.Set(new HeadlessRun()));
        Assert.False(match.Gm.howToPlay!.IsOpen);
        // A guide that was not shown is not marked as seen, so the profile can still get it later.
        Assert.False(match.Profile.GuideSeen);
        match.Host.Step();
        Assert.Equal(1, client.ConnectAttempts);
    }

    [Fact]
    public void TheAutomaticPlayerReadsTheGuidePageByPage_ThenSearches()
    {
        var client = new FakeRoomClient { IsConnected = false, InRoom = false };
        var match = MatchScene.Open(p => p.GuideSeen = false, client, autoplay: new AutoPlaySettings());
        match.Host.Step();
        var guide = match.Gm.howToPlay!;
        var pages = new HashSet<int>();
        // The condition doubles as a recorder: it notes the page at each check, and the set must
        // end with PageCount different pages, so a skipped page fails the test.
        Assert.True(match.Host.RunUntil(() =>
        {
            pages.Add(guide.Page);
            return !guide.IsOpen;
        }, 30));
        Assert.Equal(guide.PageCount, pages.Count);
        match.Host.Step(2);
        Assert.Equal(1, client.ConnectAttempts);
    }
}
