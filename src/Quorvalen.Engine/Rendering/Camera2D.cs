using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// The orthographic view of the world: a centre and a height in world units; the width follows the screen.
/// With <see cref="MinVisibleWidth"/> set, a screen too narrow to show that width shows more height instead,
/// so nothing the scene lays out across that width is cut off.
/// </summary>
public sealed class Camera2D
{
    public Vector2 Center { get; set; }

    /// <summary>World units from the bottom to the top of the screen.</summary>
    public float ViewHeight { get; set; } = 10f;

    /// <summary>World units that always fit across the screen; 0 lets the width follow the screen alone.</summary>
    public float MinVisibleWidth { get; set; }

    public Color4 Background { get; set; } = Color4.FromHex(0x1B2233);

    /// <summary>World units from the bottom to the top of a screen of this size.</summary>
    public float ViewHeightFor(float screenWidth, float screenHeight)
    {
        if (MinVisibleWidth <= 0 || screenWidth <= 0)
            return ViewHeight;
        return MathF.Max(ViewHeight, MinVisibleWidth * screenHeight / screenWidth);
    }

    public float PixelsPerUnit(float screenWidth, float screenHeight) => screenHeight / ViewHeightFor(screenWidth, screenHeight);

    public Vector2 WorldToScreen(Vector2 world, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        return new Vector2(screenWidth / 2 + (world.X - Center.X) * ppu, screenHeight / 2 - (world.Y - Center.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenWidth, screenHeight);
        return new Vector2(Center.X + (screen.X - screenWidth / 2) / ppu, Center.Y - (screen.Y - screenHeight / 2) / ppu);
    }
}
