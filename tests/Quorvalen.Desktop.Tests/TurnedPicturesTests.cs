/*
 * Checks the arithmetic for pictures drawn once per turn step and reused: which step a rotation
 * takes, how large the turned picture is, which cell holds it and at which pixel it is drawn. Step
 * depends on QuarterSymmetric, because a shape that looks the same after 90 degrees needs only the
 * steps of a quarter turn. Side gives the picture's size, and its value at 45 degrees sets the
 * cell size used by CellCentre.
 */
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class TurnedPicturesTests
{
    private static readonly Sprite Square = new() { Name = "square", Shape = SpriteShape.RoundedRectangle };
    private static readonly Sprite Striped = Square with { Name = "striped", Pattern = SpritePattern.Stripes };
    private static readonly Sprite Shaded = Square with { Name = "shaded", FillBottom = Color4.White };
    /// <summary>
    /// A square box, so in the step cases the sprite alone decides whether a quarter turn repeats.
    /// </summary>
    private static readonly Vector2 Even = new(31, 31);

    public static TheoryData<string, float, int> Steps => new()
    {
        { "square", 0f, 0 },
        { "square", 0.24f, 0 },
        { "square", 0.26f, 1 },
        { "square", 30.1f, 60 },
        { "square", 89.8f, 0 },
        { "square", 90.2f, 0 },
        { "square", 120f, 60 },
        { "square", 680f, 100 },
        { "square", -0.6f, 179 },
        { "striped", 90.2f, 180 },
        { "striped", 359.9f, 0 },
        { "striped", -0.6f, 719 },
        { "shaded", 120f, 240 },
    };

    /// <summary>
    /// Steps are half a degree. For the plain square 680 degrees is 50 past a quarter turn, so step
    /// 100, and 89.8 rounds up to step 180, which wraps to 0. Striped and shaded shapes wrap only
    /// at 720, so -0.6 becomes 359.4 and takes step 719.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_turn_takes_the_nearest_step_within_the_turn_that_leaves_the_shape_the_same(string sprite, float rotation, int step)
    {
        var s = sprite switch { "striped" => Striped, "shaded" => Shaded, _ => Square };
        Assert.Equal(step, TurnedPictures.Step(s, Even, rotation));
    }

    [Theory]
    [InlineData(31f, 31f, true)]
    [InlineData(31f, 20f, false)]
    public void Only_a_square_box_repeats_after_a_quarter_turn(float x, float y, bool repeats)
    {
        Assert.Equal(repeats, TurnedPictures.QuarterSymmetric(Square, new Vector2(x, y)));
        Assert.False(TurnedPictures.QuarterSymmetric(Striped, new Vector2(x, y)));
        Assert.False(TurnedPictures.QuarterSymmetric(Shaded, new Vector2(x, y)));
    }

    [Theory]
    [InlineData(100.4f, 200.6f, 64, 68f, 169f)]
    [InlineData(100.6f, 200.4f, 64, 69f, 168f)]
    [InlineData(-3.2f, 0.5f, 10, -8f, -4f)]
    public void A_picture_is_drawn_at_the_whole_pixel_nearest_to_where_its_centre_falls(float x, float y, int side, float cornerX, float cornerY)
    {
        var corner = TurnedPictures.Corner(new Vector2(x, y), side);
        // The corner is the centre less half the side, rounded: 100.4 - 32 = 68.4 gives 68. The
        // tie 0.5 - 5 = -4.5 must go to -4, not -5.
        Assert.Equal(new Vector2(cornerX, cornerY), corner);
        Assert.InRange(MathF.Abs(corner.X + side / 2f - x), 0f, 0.5f);
        Assert.InRange(MathF.Abs(corner.Y + side / 2f - y), 0f, 0.5f);
    }

    [Theory]
    [InlineData(124)]
    [InlineData(37)]
    public void A_turned_picture_holds_the_whole_turned_square_with_a_pixel_round_it(int uprightWidth)
    {
        // The upright width is twice the size on screen, so 124 stands for a square of 62 pixels.
        var screenSide = uprightWidth / 2f;
        for (var step = 0; step < 180; step++)
        {
            var side = TurnedPictures.Side(uprightWidth, step);
            var a = step * TurnedPictures.StepDegrees * MathF.PI / 180f;
            // Width of the box around the turned square: 62 at step 0 and about 87.7 at 45
            // degrees.
            var reach = screenSide * (MathF.Abs(MathF.Sin(a)) + MathF.Abs(MathF.Cos(a)));
            Assert.Equal(0, side % 2);
            // One pixel on each side adds 2, and rounding up to an even side adds up to 2 more. At
            // 45 degrees, 87.7 leaves 90 as the only even side.
            Assert.InRange(side, reach + 2 - 1e-3f, reach + 4 + 1e-3f);
        }
    }

    [Theory]
    [InlineData(124)]
    [InlineData(37)]
    [InlineData(250)]
    public void Every_step_of_a_quarter_turn_has_its_own_cell_that_holds_its_picture(int uprightWidth)
    {
        // Step 90 is 45 degrees, where the turned square is widest, so a cell of this size holds
        // the other steps too.
        var cell = TurnedPictures.Side(uprightWidth, 90);
        var seen = new HashSet<(int, int)>();
        for (var step = 0; step < 180; step++)
        {
            var (x, y) = TurnedPictures.CellCentre(cell, step);
            Assert.True(seen.Add((x, y)));
            Assert.Equal(cell / 2, x % cell);
            Assert.Equal(cell / 2, y % cell);
            // These ranges allow 14 columns and 13 rows, which makes 182 cells for the 180 steps.
            Assert.InRange(x + cell / 2, cell, 14 * cell);
            Assert.InRange(y + cell / 2, cell, 13 * cell);
            Assert.InRange(TurnedPictures.Side(uprightWidth, step), 0, cell);
        }
    }
}
