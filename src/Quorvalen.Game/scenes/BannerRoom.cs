using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Keeps the bottom of a scene clear for the advertising banner, which stays on screen across scenes: the
/// interface anchored to the bottom edge moves up by the banner's height and the world view grows downwards by as much.
/// </summary>
public static class BannerRoom
{
    /// <summary>Canvas units kept free at the bottom, a standard banner's height with a small margin.</summary>
    public const float Height = 56f;

    /// <summary>Reference canvas height the room is measured against.</summary>
    private const float ReferenceHeight = 720f;

    /// <summary>Makes the room when an advertising client runs; with none, the layout stays as built.</summary>
    public static void Make(GameRuntime runtime, GameObject? canvas)
    {
        if (runtime.Services.Get<IAdClient>() is null || canvas is null)
            return;
        foreach (var child in canvas.Children)
        {
            if (child.GetComponent<RectTransform>() is { AnchorMin.Y: 0f, AnchorMax.Y: 0f } rt)
                rt.AnchoredPosition += new Vector2(0, Height);
        }

        // The view keeps its top edge and reaches further down, so the world above the banner keeps its layout.
        var camera = runtime.Camera;
        var taller = camera.ViewHeight / (1f - Height / ReferenceHeight);
        camera.Center -= new Vector2(0, (taller - camera.ViewHeight) / 2f);
        camera.ViewHeight = taller;
    }
}
