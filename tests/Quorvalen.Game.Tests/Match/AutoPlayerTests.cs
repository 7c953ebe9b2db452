/*
 * Runs one autoplaying client whose room never gains a second player, and checks the route it
 * takes through the scenes, its single disconnect and its unchanged rating.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Match;

public class AutoPlayerTests
{
    [Fact]
    public void AnAutoplayerLeftAloneInItsRoom_LeavesThroughTheDialog_AndPlaysAgainFromTheMenu()
    {
        var client = new FakeRoomClient { PlayerCount = 1 };
        var match = MatchScene.Open(client: client, autoplay: new AutoPlaySettings { GiveUpSearchSeconds = 3 });
        var scenes = new List<string>();
        for (var i = 0; i < 60 * 20; i++)
        {
            match.Host.Step();
            var name = match.Runtime.Scenes.Active.Name;
            // A name is added only when the active scene changes, so 1200 steps shrink to the
            // route taken.
            if (scenes.Count == 0 || scenes[^1] != name)
                scenes.Add(name);
        }

        Assert.Equal([GameScenes.GamePlay, GameScenes.MainMenu, GameScenes.GamePlay], scenes.Take(3));
        Assert.Equal(1, client.DisconnectCalls);
        Assert.Equal(1000, match.Profile.Elo);
    }
}
