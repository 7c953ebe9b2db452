/*
 * Checks that one Escape press is used up by the house ad in front and that the next one opens the
 * dialog of the scene behind. A headless session starts on the given scene, shows an ad and gets
 * Escape twice, with frames run after each press. Dialog finds the canvas to watch, which must be
 * inactive after the first press and active after the second.
 */
using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Tests;

public sealed class EscapeOverAdTests
{
    [Theory]
    [InlineData(GameScenes.MainMenu, false)]
    [InlineData(GameScenes.MainMenu, true)]
    [InlineData(GameScenes.GamePlay, false)]
    [InlineData(GameScenes.GamePlay, true)]
    public void EscapeClosesTheAdInFront_AndOnlyTheNextOneReachesTheScene(string scene, bool video)
    {
        using var service = new InMemoryRoomService();
        // Shared by the runtime that writes the profile and by the session, which is how the
        // session finds a named player.
        var store = new InMemorySettingsStore();
        // A named player, so the menu opens with no name dialog taking the key.
        var profile = PlayerProfile.Of(new GameRuntime(store));
        (profile.FirstCreateDatabase, profile.Elo, profile.NamePlayer, profile.FirstEntername) = (true, 1000, "Ada", true);
        var session = GameSession.Create(new LaunchOptions { Headless = true, Scene = scene, Seed = 5 }, store, out _, _ => service.CreateClient())!;
        var runtime = session.Runtime;
        runtime.BuildsDrawList = false;
        session.Start();
        Frames(runtime, 30);
        var overlay = runtime.Scenes.Persistent.Roots.Select(r => r.GetComponent<HouseAdOverlay>()).Single(o => o is not null)!;
        var closed = 0;
        if (video)
            overlay.PlayVideo(OtherGames.All[0], 5f, () => { }, () => closed++);
        else
            overlay.ShowInterstitial(OtherGames.All[0], () => closed++);
        Frames(runtime, 1);

        runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));
        Frames(runtime, 2);

        Assert.False(overlay.InterstitialOpen || overlay.VideoPlaying);
        Assert.Equal(1, closed);
        // Two frames have run since the press, so a key handed on one frame late would show here
        // too.
        Assert.False(Dialog(runtime, scene).ActiveSelf);

        runtime.Input.Enqueue(new InputEvent(InputEventKind.Escape));
        Frames(runtime, 2);
        Assert.True(Dialog(runtime, scene).ActiveSelf);
        // The second Escape must not run the ad's close callback again.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Every scene but the main menu is treated as gameplay, so a row for another scene needs its
    /// own case here.
    /// </summary>
    private static GameObject Dialog(GameRuntime runtime, string scene)
    {
        return scene == GameScenes.MainMenu ? runtime.Instances.Get<MainMenuManager>()!.quitGameCanvas! : runtime.Instances.Get<GameManager>()!.End.returnHomeCanvas!;
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.RunFrame(1.0 / 60.0);
    }
}
