/*
 * Checks, in landscape and in portrait, that a match makes room for the house banner exactly once.
 * A headless session with in-memory rooms and settings starts in the main menu, runs until the
 * banner shows, and then loads the match scene directly. The test compares screen rectangles, with
 * y growing downwards: the lower edge of the end-turn button against the top of the banner.
 */
using Quorvalen.Desktop.Ads;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Desktop.Tests;

public sealed class MatchBannerRoomTests
{
    // The house banner's room is counted once: the bottom row sits on it as it sits on the window's edge without it.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheBottomRowOfAMatchStandsRightAboveTheHouseBanner(int w, int h)
    {
        using var service = new InMemoryRoomService();
        var store = new InMemorySettingsStore();
        var profile = PlayerProfile.Of(new GameRuntime(store));
        (profile.FirstCreateDatabase, profile.Elo, profile.NamePlayer, profile.FirstEntername) = (true, 1000, "Ada", true);
        var session = GameSession.Create(new LaunchOptions { Headless = true, Scene = GameScenes.MainMenu, Seed = 5 }, store, out _, _ => service.CreateClient())!;
        var runtime = session.Runtime;
        runtime.BuildsDrawList = false;
        runtime.SetScreenSize(w, h);
        session.Start();
        // Two seconds of game time, by which the banner has to be up.
        Frames(runtime, 120);
        var overlay = runtime.Scenes.Persistent.Roots.Select(r => r.GetComponent<HouseAdOverlay>()).Single(o => o is not null)!;
        Assert.True(overlay.BannerVisible);
        runtime.LoadSceneNow(GameScenes.GamePlay);
        Frames(runtime, 10);

        var bannerTop = overlay.GameObject.Find("Banner")!.GetComponent<RectTransform>()!.ScreenRect.Y;
        var layout = runtime.Scenes.Active.FindAll<MatchLayout>().Single();
        var row = runtime.Scenes.Active.Find("Canvas/EndTurnButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var gap = bannerTop - (row.Y + row.Height);
        // A negative gap would mean that the button overlaps the banner, and one far above the
        // limit that the banner's height was reserved twice. The limit of 40 is multiplied by the
        // canvas scale to compare with screen units.
        Assert.InRange(gap, 0f, 40f * layout.CanvasScale);
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.RunFrame(1.0 / 60.0);
    }
}
