using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>The orthographic view of the world: a centre and a height in world units; the width follows the screen.</summary>
public sealed class Camera2D
{
    public Vector2 Center { get; set; }

    /// <summary>World units from the bottom to the top of the screen.</summary>
    public float ViewHeight { get; set; } = 10f;

    public Color4 Background { get; set; } = Color4.FromHex(0x1B2233);

    public float PixelsPerUnit(float screenHeight) => screenHeight / ViewHeight;

    public Vector2 WorldToScreen(Vector2 world, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        return new Vector2(screenWidth / 2 + (world.X - Center.X) * ppu, screenHeight / 2 - (world.Y - Center.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        return new Vector2(Center.X + (screen.X - screenWidth / 2) / ppu, Center.Y - (screen.Y - screenHeight / 2) / ppu);
    }
}
