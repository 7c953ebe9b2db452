/*
 * Plays friend matches headless through the in-memory room service, to check how a shared code
 * brings two games together and what the rematch button does once a match has ended. The pairing
 * test steps four scenes by hand; the rematch tests let TwoGames step a pair to the end of a
 * match, then press buttons or let time pass. A rematch gives each game a new GameManager, so
 * tests that look back at the ended match hold on to the old one. The helpers at the bottom find
 * the end panel, its rematch button and that button's label.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Integration;

public sealed class FriendMatchTests
{
    /// <summary>
    /// Ten minutes for both settings, so that autoplay does not leave the end panel or stop a
    /// search while a test is still looking at it.
    /// </summary>
    private static readonly AutoPlaySettings Patient = new() { LookAtResultSeconds = 600, GiveUpSearchSeconds = 600 };

    [Fact]
    public void TwoFriendsMeet_WhileASearcherStartedWithThemGetsTheBot_AndALoneFriendWaitsWithNoBot()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        using var searcherClient = service.CreateClient();
        using var loneClient = service.CreateClient();
        var first = Friend(a, "K7RM2Q", 11);
        var searcher = MatchScene.Open(client: searcherClient, seed: 5, autoplay: Patient);
        var second = Friend(b, "K7RM2Q", 23);
        var lone = Friend(loneClient, "ZZZZ22", 31);
        // The searcher stands between the two friends and so steps after the first and before the
        // second in every frame: if a private room were open to ordinary searches, it would be
        // there to enter.
        var all = new[] { first, searcher, second, lone };

        // 2400 frames, which is 40 s at 60 frames a second. The searcher gets its bot within that
        // time, which is what gives the lone friend's missing bot its meaning.
        for (var i = 0; i < 60 * 40; i++)
        {
            foreach (var g in all)
                g.Host.Step();
        }

        Assert.Equal(StatusGame.Playing, first.Gm.statusGame);
        Assert.Equal(StatusGame.Playing, second.Gm.statusGame);
        Assert.False(first.Gm.isBot || second.Gm.isBot);
        Assert.Equal("friend-K7RM2Q", a.RoomName);
        Assert.Equal(a.RoomName, b.RoomName);
        Assert.True(searcher.Gm.isBot);
        Assert.NotEqual(a.RoomName, searcherClient.RoomName);
        Assert.Equal(StatusGame.SearchingForPlayer, lone.Gm.statusGame);
        Assert.False(lone.Gm.isBot);
        Assert.Single(loneClient.Players);
    }

    [Fact]
    public void BothPressingRematch_PlayAgainInAFreshSceneOfThePrivateRoomOfTheNextRound()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", Patient);
        Assert.True(games.RunUntil(games.BothEnded, 1200), "the first match ends");
        // A condition that is never true just lets game time pass, and the false that comes back
        // is ignored. Here it gives both games a few frames after the result before the buttons
        // are read.
        games.RunUntil(() => false, 0.1);
        var room = a.RoomName!;
        var ended = (games.First.Gm, games.Second.Gm);
        Assert.Equal(RematchState.Open, games.First.Gm.Rematch.State);
        Assert.True(Button(games.First).GameObject.ActiveInHierarchy);

        games.First.Host.Press(Button(games.First).GameObject);
        games.RunUntil(() => false, 1);
        Assert.Equal(RematchState.Waiting, ended.Item1.Rematch.State);
        Assert.Equal(RematchState.Invited, ended.Item2.Rematch.State);
        Assert.Equal("ACCEPT REMATCH", Label(games.Second));
        games.Second.Host.Press(Button(games.Second).GameObject);

        // Started comes first for both games, so BothPlaying counts only once each has a new
        // GameManager and the ended match cannot satisfy it. The message is built after the run,
        // as arguments are evaluated left to right, and so shows the state in which the wait
        // stopped.
        Assert.True(games.RunUntil(() => Started(games.First, ended.Item1) && Started(games.Second, ended.Item2) && games.BothPlaying(), 120),
            $"the rematch starts: {games.First.Gm.statusGame} {games.First.Gm.Notices.Notice}, {games.Second.Gm.statusGame} {games.Second.Gm.Notices.Notice}");
        // If the first room was R, both games must now be in R/2, in line with the Round of 2
        // checked below.
        Assert.Equal(room + "/2", a.RoomName);
        Assert.Equal(a.RoomName, b.RoomName);
        Assert.False(games.First.Gm.isBot || games.Second.Gm.isBot);
        Assert.Equal(2, games.First.Runtime.Services.Get<PrivateMatch>()!.Round);
    }

    [Fact]
    public void OnePressesAndTheOtherLeaves_NoRematch_AndThePresserIsTold()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", Patient);
        Assert.True(games.RunUntil(games.BothEnded, 1200), "the match ends");
        games.RunUntil(() => false, 0.1);
        var presser = games.First.Gm;

        games.First.Host.Press(Button(games.First).GameObject);
        games.RunUntil(() => false, 1);
        games.Second.Gm.End.ButtonBackMainMenu();
        // The result is ignored: a wait that runs out leaves the state at Waiting, and the next
        // assertion fails on it.
        games.RunUntil(() => presser.Rematch.State != RematchState.Waiting, 5);

        Assert.Equal(RematchState.OpponentLeft, presser.Rematch.State);
        Assert.Equal("OPPONENT LEFT", Label(games.First));
        Assert.False(Button(games.First).Interactable);
        // Still the GameManager from before the press, so the presser was not moved into a new
        // match scene.
        Assert.Same(presser, games.First.Runtime.Instances.Get<GameManager>());
    }

    [Fact]
    public void WhenTheOtherNeverPresses_TheOfferRunsOutOnBothSides()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", Patient);
        Assert.True(games.RunUntil(games.BothEnded, 1200), "the match ends");
        games.RunUntil(() => false, 0.1);
        games.First.Host.Press(Button(games.First).GameObject);

        // One second past window and grace together, so the offer is over both for the side that
        // pressed and for the side that was only invited.
        games.RunUntil(() => false, RematchAgreement.Window + RematchAgreement.Grace + 1);

        Assert.Equal(RematchState.Expired, games.First.Gm.Rematch.State);
        Assert.Equal(RematchState.Expired, games.Second.Gm.Rematch.State);
        Assert.Equal("NO REMATCH", Label(games.Second));
        Assert.False(Button(games.Second).Interactable);
    }

    [Fact]
    public void AfterABotMatch_ThereIsNoRematch_AndMainMenuStandsInTheMiddle()
    {
        var match = Opponent.BotMatch.Open(autoplay: new AutoPlaySettings { LookAtResultSeconds = 600, MinDelay = 0.05f, MaxDelay = 0.1f });
        var game = match.Scene;
        match.RunUntil(() => game.Gm.Result is not null, 1200, "the end of the bot match");
        game.Host.Step();

        Assert.NotNull(game.Gm.Result);
        // Null stands for no offer at all, unlike Expired or OpponentLeft, which are ways for an
        // offer to end.
        Assert.Null(game.Gm.Rematch.State);
        Assert.False(Button(game).GameObject.ActiveInHierarchy);
        Assert.Equal(0, Panel(game).Find("MenuButton")!.GetComponent<RectTransform>()!.AnchoredPosition.X);
    }

    private static MatchScene Friend(IRoomClient client, string code, int seed) =>
        MatchScene.Open(client: client, seed: seed, autoplay: Patient, services: r => r.Services.Set(PrivateMatch.ForCode(code)));

    /// <summary>
    /// The three states form one pattern after "is", so the check against the old manager applies
    /// to each of them: an old match that is still Playing does not count as started.
    /// </summary>
    private static bool Started(MatchScene game, GameManager old) =>
        game.Runtime.Instances.Get<GameManager>() is { } gm && gm != old && gm.statusGame is StatusGame.Ready or StatusGame.BeforeStarting or StatusGame.Playing;

    /// <summary>
    /// Whatever is not a loss gives the win panel, so the answer means something only once the
    /// match has ended.
    /// </summary>
    private static GameObject Panel(MatchScene game) => game.Gm.isLose ? game.Gm.End.loseUI! : game.Gm.End.winUI!;

    private static UIButton Button(MatchScene game) => Panel(game).Find("RematchButton")!.GetComponent<UIButton>()!;

    private static string Label(MatchScene game) => Button(game).GameObject.GetChild(0).GetComponent<UIText>()!.Text;
}
