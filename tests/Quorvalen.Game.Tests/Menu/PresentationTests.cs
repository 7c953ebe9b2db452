using Quorvalen.Engine;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

public sealed class PresentationTests
{
    /// <summary>
    /// With frames of 0.125 s, frame n stands for n × 0.125 s. Frame 1 has already run inside Open,
    /// so each reading is taken before the next Step. Frame 8 is therefore 1 s and frame 14 is 1.75
    /// s, where grey and logo are full but the splash is still the active scene.
    /// </summary>
    [Fact]
    public void TheSplashFlashesThenBrightensWithTheLogoAndLoadsTheMenu()
    {
        var g = MenuGame.Open(scene: GameScenes.Splash, frameTime: 0.125);
        var splash = g.Runtime.Scenes.Active.FindAll<BackgroundLogo>().Single();
        var seen = new Dictionary<int, (float Grey, float Logo, float Part)>();
        for (var frame = 1; frame <= 14; frame++)
        {
            seen[frame] = (splash.background!.Color.R, splash.logo!.Color.A, splash.logoParts[^1].Color.A);
            g.Host.Step();
        }

        Assert.Equal((0.5f, 0f, 0f), seen[1]);
        Assert.Equal(0.5f, seen[8].Grey, 4);
        Assert.Equal(0.5f, seen[8].Logo, 4);
        Assert.Equal((1f, 1f, 1f), seen[14]);
        Assert.Equal(GameScenes.Splash, g.Runtime.Scenes.Active.Name);

        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == GameScenes.MainMenu, 2.5));
        Assert.InRange(g.Runtime.Time.Time, 3.5, 3.8);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.75f, 1f)]
    [InlineData(3f, 1f)]
    public void TheSplashGreyLevel(float time, float grey) => Assert.Equal(grey, BackgroundLogo.GreyAt(time), 4);

    [Fact]
    public void ThePopupShows19Then0To17ThenSkips18()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        var shown = new List<int> { Popup(g).ShownRow };
        // One opening plus twenty reloads gives 21 readings: 19, the eighteen rows 0 to 17, then
        // 19 and 0 again. The title check below relies on the last row shown being 0.
        for (var i = 0; i < 20; i++)
        {
            g.Runtime.Scenes.Load(GameScenes.MainMenu);
            g.Host.Step(2);
            shown.Add(Popup(g).ShownRow);
        }

        Assert.Equal([19, .. Enumerable.Range(0, 18), 19, 0], shown);
        Assert.Equal(OtherGames.All[0].Title, Popup(g).nameGameText!.Text);
    }

    /// <summary>
    /// The stored row is the one to show now, and showing it stores the one to follow: 17 leads to
    /// 19, and 19 wraps to 0. The rows outside 0 to 19 are read as 19 before they can serve as an
    /// index into the cover list.
    /// </summary>
    [Theory]
    [InlineData(17, 17, 19)]
    [InlineData(19, 19, 0)]
    [InlineData(-1, 19, 0)]
    [InlineData(20, 19, 0)]
    [InlineData(57, 19, 0)]
    [InlineData(int.MinValue, 19, 0)]
    public void ThePopupReadsAStoredRowOutsideTheTableAs19(int stored, int shownRow, int next)
    {
        var g = MenuGame.Open(arrange: p =>
        {
            MenuGame.Named(p);
            p.FirstIDGamePopupAds = true;
            p.IDGamePopupAds = stored;
        });
        var popup = Popup(g);

        Assert.Equal(shownRow, popup.ShownRow);
        Assert.Equal(next, g.Profile.IDGamePopupAds);
        Assert.Same(popup.listCover[shownRow], popup.coverImage!.Sprite);
    }

    [Fact]
    public void ThePopupButtonOpensTheRowShownAtStart()
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Settle();
        // Row 19 was fixed when the popup started; changing the stored row now must not alter the
        // link, which has to match the cover on screen.
        g.Profile.IDGamePopupAds = 4;

        g.Press("ButtonLinkToGooglePlay");

        Assert.Equal([StoreLinks.Link(19)!], g.Platform.OpenedUrls);
    }

    [Fact]
    public void TheStoreTableHasTwentyDistinctLinksOfTheStoreForm()
    {
        var links = Enumerable.Range(0, StoreLinks.Count).Select(StoreLinks.Link).ToList();
        Assert.Equal(20, links.Distinct().Count());
        Assert.All(links, l => Assert.Matches(@"^market://details\?id=[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$", l));
        Assert.DoesNotContain(StoreLinks.OwnPage, links);
        Assert.Null(StoreLinks.Link(20));
        Assert.Null(StoreLinks.Link(-1));
    }

    [Fact]
    public void EverySceneStartDrawsOneSchemeForAllThreeBackgrounds()
    {
        // Comparing the three colours under one index catches backgrounds drawn separately;
        // collecting the index over 30 seeds catches a draw that gives the same one each time.
        var schemes = new HashSet<int>();
        for (var seed = 0; seed < 30; seed++)
        {
            var g = MenuGame.Open(arrange: MenuGame.Named, seed: seed);
            var bg = g.Runtime.Scenes.Active.FindAll<ColorBackgroundManager>().Single();
            Assert.Equal(bg.mainColor[bg.Scheme], bg.mainBackground!.Color);
            Assert.Equal(bg.subColor[bg.Scheme], bg.subBackground1!.Color);
            Assert.Equal(bg.subColor[bg.Scheme], bg.subBackground2!.Color);
            schemes.Add(bg.Scheme);
        }

        Assert.True(schemes.Count > 1);
    }

    [Fact]
    public void WithOneSchemeEveryStartGetsIt()
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), 5);
        runtime.Scenes.Register(new OneSchemeScene());
        runtime.LoadSceneNow("OneScheme");
        runtime.RunFrame(1 / 60.0);
        var bg = runtime.Scenes.Active.FindAll<ColorBackgroundManager>().Single();
        Assert.Equal(0, bg.Scheme);
        Assert.Equal(Color4.FromHex(0x112233), bg.mainBackground!.Color);
    }

    [Fact]
    public void TheRotatingObjectTurnsItsSpeedEveryFrame()
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), 5);
        runtime.Scenes.Register(new OneSchemeScene());
        runtime.LoadSceneNow("OneScheme");
        // The speed counts per frame, not per second: 10 × 2.5 = 25 degrees.
        for (var i = 0; i < 10; i++)
            runtime.RunFrame(1 / 60.0);
        Assert.Equal(25f, runtime.Scenes.Active.FindByName("Spinner")!.LocalRotation, 3);
    }

    [Fact]
    public void AtHighFrameRatesTheTurnIsShownAtMostThirtyTimesASecondAndLosesNoFrame()
    {
        var runtime = new GameRuntime(new InMemorySettingsStore(), 5);
        runtime.Scenes.Register(new OneSchemeScene());
        runtime.LoadSceneNow("OneScheme");
        var spinner = runtime.Scenes.Active.FindByName("Spinner")!;
        var shown = 0;
        var last = spinner.LocalRotation;
        // One second at 300 frames a second. A turn shown about every tenth frame jumps about 25
        // degrees, so comparing angles is enough to count the updates. The full turn of 750
        // degrees wraps to 30.
        for (var i = 0; i < 300; i++)
        {
            runtime.RunFrame(1 / 300.0);
            if (spinner.LocalRotation != last)
                shown++;
            last = spinner.LocalRotation;
        }

        Assert.InRange(shown, 29, 30);
        // 300 frames of 2.5 degrees, whatever was shown in between.
        Assert.Equal(750f % 360f, spinner.LocalRotation, 2);
    }

    private static PopupAdsGame Popup(MenuGame g) => g.Runtime.Scenes.Active.FindAll<PopupAdsGame>().Single();

    private sealed class OneSchemeScene : ISceneBuilder
    {
        public string SceneName => "OneScheme";

        public void Build(GameRuntime runtime, Scene scene)
        {
            var bg = new GameObject(runtime, "Bg").AddComponent<ColorBackgroundManager>();
            bg.mainColor.Add(Color4.FromHex(0x112233));
            bg.subColor.Add(Color4.FromHex(0x445566));
            bg.mainBackground = new GameObject(runtime, "Main").AddComponent<SpriteRenderer>();
            new GameObject(runtime, "Spinner").AddComponent(new RotationObject { speed = 2.5f });
        }
    }
}
