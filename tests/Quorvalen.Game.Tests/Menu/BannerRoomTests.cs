/*
 * Checks that a match entered from the menu leaves room for the ad banner at the bottom of the
 * screen. At several window sizes, Measure finds the edges of the bottom row in pixels, and the
 * test compares them with the banner's height and with the lower edge of the boards. With no
 * banner, the layout must not be lifted.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Menu;

public sealed class BannerRoomTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(1680, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    public void AMatchEnteredFromTheMenuKeepsItsBottomRowAndBoardsAboveTheBanner(int width, int height)
    {
        var g = MenuGame.Open(arrange: MenuGame.Named);
        g.Runtime.SetScreenSize(width, height);
        Assert.NotNull(g.AdManager.bannerView);
        g.Runtime.Scenes.Load(GameScenes.GamePlay);
        g.Host.Step(3);

        var (bannerTop, rowTop) = Measure(g);
        // The scale is the geometric mean of the width and height ratios to 1280 by 720. At 640 by
        // 480 it is about 0.577, so the banner takes 30 pixels and the row must end by about
        // 450.5.
        var natural = MathF.Sqrt(width / 1280f * (height / 720f));
        // The house banner is 52 units (64 in portrait) at the interface's own scale.
        Assert.True(bannerTop <= height - (height > width ? 64 : 52) * natural + 0.5f, $"bottom row reaches {bannerTop} of {height}");
        var layout = g.Runtime.Scenes.Active.FindAll<MatchLayout>().Single();
        var boardsBottom = g.Runtime.Camera.WorldToScreen(layout.boardsCenter - new Vector2(0, layout.boardsSize.Y / 2), width, height).Y;
        Assert.True(boardsBottom <= rowTop + 0.5f, $"boards end at {boardsBottom}, the bottom row starts at {rowTop}");
    }

    [Fact]
    public void WithoutABannerTheMatchKeepsItsOwnLayout()
    {
        // Opening the match directly skips the menu, so there is no banner to make room for.
        var g = MenuGame.Open(scene: GameScenes.GamePlay, arrange: MenuGame.Named);
        g.Host.Step(2);
        Assert.Equal(0f, g.Runtime.Scenes.Active.FindAll<BannerRoom>().Single().Lift);
    }

    // The lowest bottom edge and the highest top edge, in pixels, of the interface anchored to the bottom.
    private static (float Bottom, float Top) Measure(MenuGame g)
    {
        var canvas = g.Runtime.Scenes.Active.Find("Canvas")!;
        // Screen y grows downwards, so the lowest edge is the largest value. If no child
        // qualifies, these starting values are returned.
        float bottom = 0, top = float.MaxValue;
        foreach (var child in canvas.Children)
        {
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { AnchorMin.Y: 0f, AnchorMax.Y: 0f } rt && child.GetComponent<WorldAnchoredUI>() is null)
            {
                bottom = MathF.Max(bottom, rt.ScreenRect.Y + rt.ScreenRect.Height);
                top = MathF.Min(top, rt.ScreenRect.Y);
            }
        }

        return (bottom, top);
    }
}
