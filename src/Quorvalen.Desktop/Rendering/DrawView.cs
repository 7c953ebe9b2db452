using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>What every item of a frame is painted against: the screen size, the clear colour and the camera.</summary>
internal readonly record struct DrawView(int Width, int Height, Color4 Background, Vector2 CameraCenter, float ViewHeight)
{
    public static DrawView Of(GameRuntime runtime) =>
        new(runtime.ScreenWidth, runtime.ScreenHeight, runtime.Camera.Background, runtime.Camera.Center,
            runtime.Camera.ViewHeightFor(runtime.ScreenWidth, runtime.ScreenHeight));
}
