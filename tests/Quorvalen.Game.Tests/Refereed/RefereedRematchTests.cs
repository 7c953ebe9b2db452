/*
 * Plays a refereed match to its end, has both players press rematch one after the other, and
 * checks that a second refereed match begins in a new room they share. The second press waits
 * until the first has reached the other game as an invitation.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Refereed;

public sealed class RefereedRematchTests
{
    [Fact]
    public void InARefereedRoom_BothPressingRematch_PlayAgain_ThePressPassedOnByTheService()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600, GiveUpSearchSeconds = 600 });
        Assert.True(games.RunUntil(games.BothEnded, 1500, () => rooms.Tick(games.First)), "the first match ends");
        // The condition never holds, so this just runs the games for another 0.1 seconds after the
        // end.
        games.RunUntil(() => false, 0.1, () => rooms.Tick(games.First));
        Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
        var room = a.RoomName!;
        // The managers of the ended match are kept because a rematch brings new ones, and New
        // tells them apart by comparing.
        var ended = (games.First.Gm, games.Second.Gm);

        games.First.Host.Press(Button(games.First).GameObject);
        // The result is ignored here; the assertion after it reports the actual state if the
        // invitation never came.
        games.RunUntil(() => ended.Item2.Rematch.State == RematchState.Invited, 2, () => rooms.Tick(games.First));
        Assert.Equal(RematchState.Invited, ended.Item2.Rematch.State);
        games.Second.Host.Press(Button(games.Second).GameObject);

        Assert.True(games.RunUntil(() => New(games.First, ended.Item1) && New(games.Second, ended.Item2) && games.BothPlaying(), 120, () => rooms.Tick(games.First)),
            $"the rematch: {games.First.Gm.statusGame}, {games.Second.Gm.statusGame}");
        Assert.Equal(room + "/2", a.RoomName);
        Assert.Equal(a.RoomName, b.RoomName);
        Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
        Assert.Equal(2, games.Second.Runtime.Services.Get<PrivateMatch>()!.Round);
    }

    /// <summary>
    /// False also while no manager exists, so a moment between two scenes does not count as a new
    /// match.
    /// </summary>
    private static bool New(MatchScene game, GameManager old) => game.Runtime.Instances.Get<GameManager>() is { } gm && gm != old;

    private static UIButton Button(MatchScene game) =>
        (game.Gm.isLose ? game.Gm.End.loseUI! : game.Gm.End.winUI!).Find("RematchButton")!.GetComponent<UIButton>()!;
}
