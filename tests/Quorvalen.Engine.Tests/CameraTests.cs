/*
 * Checks how Camera2D fits its view to the screen's shape and converts points between world and
 * screen. On a narrow screen the view height grows until MinVisibleWidth fits, and the conversions
 * must use that same adjusted height.
 */
using System.Numerics;

namespace Quorvalen.Engine.Tests;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 11f)]      // the layout's own ratio: height as set
    [InlineData(1680, 720, 11f)]      // wider: more width shows, height unchanged
    [InlineData(960, 720, 14.6667f)]  // 4:3: taller, so the full width still fits
    [InlineData(720, 720, 19.5556f)]  // square
    public void A_narrow_screen_shows_more_height_so_the_minimum_width_fits(int width, int height, float expectedViewHeight)
    {
        // The minimum width is 11 * 16 / 9 = 19.5556 units. At 960 x 720 this needs a height of
        // 19.5556 * 720 / 960 = 14.6667, while at 1680 x 720 it needs only 8.38, so the set 11
        // stays.
        var camera = new Camera2D { ViewHeight = 11f, MinVisibleWidth = 11f * 16f / 9f };

        Assert.Equal(expectedViewHeight, camera.ViewHeightFor(width, height), 3);
        var visibleWidth = width / camera.PixelsPerUnit(width, height);
        Assert.True(visibleWidth >= camera.MinVisibleWidth - 1e-3f);
    }

    [Fact]
    public void Screen_and_world_points_map_back_and_forth_on_a_narrow_screen()
    {
        var camera = new Camera2D { ViewHeight = 11f, MinVisibleWidth = 19.5f, Center = new Vector2(0f, -0.35f) };
        var world = new Vector2(-7.9f, 3.2f);

        var screen = camera.WorldToScreen(world, 960, 720);
        var back = camera.ScreenToWorld(screen, 960, 720);

        // Keeps the test honest about the wider view: X -7.9 lies inside the half width of 9.75
        // units.
        Assert.InRange(screen.X, 0, 960);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }
}
