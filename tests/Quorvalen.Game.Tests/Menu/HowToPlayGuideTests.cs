/*
 * Tests the how-to-play guide, both alone in a small scene and behind its button in the main menu.
 * GuideScene builds the guide through GuideOnlyScene and returns it with its host, while the menu
 * test presses real buttons by name. The profile's GuideSeen mark decides whether the guide opens
 * by itself; opening it from the menu ignores that mark but sets it.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

public sealed class HowToPlayGuideTests
{
    // A guide built in a scene of its own, as the match scene would hold one.
    private static (HeadlessHost Host, HowToPlayGuide Guide) GuideScene(Action<PlayerProfile>? arrange = null)
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), seed: 3);
        // The profile is arranged before the scene loads, so the guide meets it already in place.
        arrange?.Invoke(PlayerProfile.Of(runtime));
        HowToPlayGuide? guide = null;
        // The builder callback is the only way to get hold of the guide: the local is null until
        // the scene has been built.
        runtime.Scenes.Register(new GuideOnlyScene((rt, order) => guide = HowToPlayBuilder.Build(rt, order)));
        runtime.LoadSceneNow(GuideOnlyScene.Name);
        var host = new HeadlessHost(runtime);
        host.Step();
        return (host, guide!);
    }

    [Fact]
    public void TheGuideShowsOnceForAProfile_AndIsSeenFromThenOn()
    {
        var (host, guide) = GuideScene();
        var profile = PlayerProfile.Of(host.Runtime);
        Assert.False(guide.IsOpen);

        // The return value tells whether the guide opened. Opening it is what marks it as seen,
        // even before it is closed.
        Assert.True(guide.ShowIfFirstTime(profile));
        Assert.True(guide.IsOpen);
        Assert.True(profile.GuideSeen);
        guide.Close();
        Assert.False(guide.ShowIfFirstTime(profile));
        Assert.False(guide.IsOpen);

        // The mark is in the store: a new scene on the same profile shows nothing.
        var (again, second) = GuideScene(p => p.GuideSeen = true);
        Assert.False(second.ShowIfFirstTime(PlayerProfile.Of(again.Runtime)));
    }

    [Fact]
    public void TheMenuButtonShowsTheGuideEveryTime_AtItsFirstPage_AndMarksItSeen()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        // The first visit leaves the guide on page 1 and marked as seen, so the second proves that
        // the button ignores the mark and goes back to page 0.
        for (var visit = 0; visit < 2; visit++)
        {
            g.Press("HowToPlay");
            Assert.True(g.Menu.howToPlay!.IsOpen);
            Assert.Equal(0, g.Menu.howToPlay.Page);
            g.Press("ButtonGuideNext");
            Assert.Equal(1, g.Menu.howToPlay.Page);
            g.Press("ButtonGuideClose");
            Assert.False(g.Menu.howToPlay.IsOpen);
        }

        Assert.True(g.Profile.GuideSeen);
    }

    [Fact]
    public void NextWalksEveryPageAndClosesFromTheLast_BackStopsAtTheFirst()
    {
        var (host, guide) = GuideScene();
        var closed = 0;
        guide.Closed += () => closed++;
        guide.Show();
        host.Step();
        Assert.False(guide.backButton!.Interactable);
        Assert.True(guide.PageCount >= 4);

        var seen = new List<int>();
        // The loop ends only because Next on the last page closes the guide. On every turn exactly
        // one page is active, and the label changes on the last.
        while (guide.IsOpen)
        {
            seen.Add(guide.Page);
            Assert.Single(guide.pages, p => p.ActiveSelf);
            Assert.True(guide.pages[guide.Page].ActiveSelf);
            Assert.Equal(guide.Page == guide.PageCount - 1 ? HowToPlayGuide.LastPageLabel : HowToPlayGuide.NextLabel, guide.nextLabel!.Text);
            host.Press(guide.nextButton!.GameObject);
            host.Step();
        }

        Assert.Equal(Enumerable.Range(0, guide.PageCount), seen);
        Assert.Equal(1, closed);

        // Next goes to page 1, the first Previous returns to 0 and the second stays there.
        guide.Show();
        guide.Next();
        guide.Previous();
        guide.Previous();
        Assert.Equal(0, guide.Page);
        // TakeEscape reports whether it closed the guide, so a second call on the closed guide
        // returns false and raises no further Closed event.
        Assert.True(guide.TakeEscape());
        Assert.False(guide.TakeEscape());
        Assert.Equal(2, closed);
    }

    /// <summary>
    /// Hands the building to the delegate given by the test, so that the scene contains only what
    /// the delegate makes.
    /// </summary>
    private sealed class GuideOnlyScene(Action<GameRuntime, int> build) : ISceneBuilder
    {
        public const string Name = "GuideOnly";

        public string SceneName => Name;

        public void Build(GameRuntime runtime, Scene scene) => build(runtime, 13);
    }
}
