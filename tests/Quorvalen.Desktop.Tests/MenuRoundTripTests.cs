/*
 * Plays the whole loop with two headless autoplay sessions that meet through one shared in-memory
 * room service. A single loop advances both sessions in turn, frame by frame, and records each
 * change of active scene, so that the route can be compared afterwards. The final checks read both
 * profiles to see that rating, win and prompt counters agree with the match that was played.
 */
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Tests;

public sealed class MenuRoundTripTests
{
    [Fact]
    public void TwoAutoplaySessionsGoFromTheMenuThroughAMatchBackToTheMenuAndQuit()
    {
        using var service = new InMemoryRoomService();
        var stores = new[] { new InMemorySettingsStore(), new InMemorySettingsStore() };
        // The second player is named already and has three finished matches behind it, so its rating prompt opens.
        var second = PlayerProfile.Of(new GameRuntime(stores[1]));
        second.FirstCreateDatabase = true;
        second.Elo = 990;
        second.CurrentHelp = 30;
        second.NamePlayer = "Grace";
        second.FirstEntername = true;
        second.CountRateGame = 3;

        var sessions = stores.Select((store, i) =>
        {
            var options = new LaunchOptions { Headless = true, Fast = true, Autoplay = true, Matches = 1, Seed = 20 + i };
            return GameSession.Create(options, store, out _, _ => service.CreateClient())!;
        }).ToArray();
        var scenes = sessions.Select(_ => new List<string>()).ToArray();
        foreach (var s in sessions)
        {
            s.Runtime.BuildsDrawList = false;
            s.Start();
        }

        // Bounds the run at 54000 frames, 15 minutes of game time at 60 frames a second, so a
        // session that gets stuck fails the assertion below instead of looping forever.
        for (var frame = 0; frame < 60 * 900 && !sessions.All(s => s.Runtime.QuitRequested); frame++)
        {
            for (var i = 0; i < sessions.Length; i++)
            {
                // The second starts three seconds later, so its random join finds the first one's room.
                if (sessions[i].Runtime.QuitRequested || (i == 1 && frame < 180))
                    continue;
                sessions[i].Runtime.RunFrame(1.0 / 60.0);
                // A name is added just when it differs from the last one recorded, so many frames
                // in one scene give one entry, while a return to the menu gives a second.
                var name = sessions[i].Runtime.Scenes.Active.Name;
                if (scenes[i].Count == 0 || scenes[i][^1] != name)
                    scenes[i].Add(name);
            }
        }

        Assert.True(sessions.All(s => s.Runtime.QuitRequested), "each session quits through the menu's quit dialog: " + string.Join(" | ", scenes.Select(seen => string.Join(">", seen))));
        var splashMenuMatchMenu = new[] { GameScenes.Splash, GameScenes.MainMenu, GameScenes.GamePlay, GameScenes.MainMenu };
        Assert.All(scenes, seen => Assert.Equal(splashMenuMatchMenu, seen));

        var first = PlayerProfile.Of(sessions[0].Runtime);
        var other = PlayerProfile.Of(sessions[1].Runtime);
        Assert.Equal(GameSession.AutoplayName, first.NamePlayer);
        Assert.Equal("Grace", other.NamePlayer);
        // One won, one lost; each has the new rating and one more finished match towards the rating prompt.
        Assert.Equal(new[] { -7, 10 }, new[] { first.ResultEloLastGame, other.ResultEloLastGame }.Order());
        // The result is signed: starting from 1000, the first player ends at 1010 after a win and
        // at 993 after a loss.
        Assert.Equal(1000 + first.ResultEloLastGame, first.Elo);
        Assert.Equal(990 + other.ResultEloLastGame, other.Elo);
        Assert.Equal(1, first.CountRateGame);
        // This count was set to 3 before the start, so reading 1 means it went back to zero on the
        // way and then took in this match.
        Assert.Equal(1, other.CountRateGame);
        Assert.False(other.RateGame);
        Assert.Equal(1, first.Win + first.Lose);
        var menu = sessions[1].Runtime.Instances.Get<MainMenuManager>()!;
        Assert.Equal(MainMenuManager.EloLabel(other.Elo, other.ResultEloLastGame), menu.eloText!.Text);
    }
}
