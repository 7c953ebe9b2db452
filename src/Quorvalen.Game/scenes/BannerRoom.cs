using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Ads;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Keeps the bottom of the match clear for the advertising banner, which stays on screen across scenes: while a
/// banner exists, the interface anchored to the bottom edge rises by the banner's height and the match layout's
/// bottom band grows by as much, so the boards fit above both. Runs before the layout in each frame, so a new
/// window size is laid out once, with the room already counted. For an ad client that says nothing of its banner's
/// size; one that reports it in <see cref="ScreenInsets"/> is left to the layout.
/// </summary>
public sealed class BannerRoom : Component
{
    /// <summary>Banner height with a small margin, in interface units at the interface's own scale (landscape, portrait).</summary>
    public const float Height = 56f;
    public const float PortraitHeight = 68f;

    public GameObject? canvas;
    public MatchLayout? layout;

    private float baseBottomBand = -1f;
    private float lift;
    private int laidOutWidth;
    private int laidOutHeight;

    /// <summary>The interface units the room takes now.</summary>
    public float Lift => lift;

    /// <summary>Adds the room keeper for <paramref name="canvas"/>; build it before the layout it feeds.</summary>
    public static BannerRoom Create(GameRuntime runtime, GameObject? canvas) => new GameObject(runtime, "BannerRoom").AddComponent(new BannerRoom { canvas = canvas });

    protected override void Update()
    {
        layout ??= GameObject.Scene.FindAll<MatchLayout>().FirstOrDefault();
        if (layout is null || canvas is null || (Runtime.ScreenWidth == laidOutWidth && Runtime.ScreenHeight == laidOutHeight))
            return;
        laidOutWidth = Runtime.ScreenWidth;
        laidOutHeight = Runtime.ScreenHeight;
        if (baseBottomBand < 0)
            baseBottomBand = layout.bottomBand;

        // An ad layer that reports its banner through the screen insets has the layout leave that strip already.
        var reported = Runtime.Services.Get<ScreenInsets>() is not null;
        var room = Runtime.Instances.Get<AdManager>()?.bannerView is null || reported ? 0f : RoomFor(laidOutWidth, laidOutHeight);
        var delta = room - lift;
        lift = room;
        layout.bottomBand = baseBottomBand + room;
        if (delta == 0f)
            return;
        foreach (var child in canvas.Children)
        {
            // Cards that follow a board place themselves; only the bottom row moves.
            if (child.GetComponent<RectTransform>() is { AnchorMin.Y: 0f, AnchorMax.Y: 0f } rt && child.GetComponent<WorldAnchoredUI>() is null)
                rt.AnchoredPosition += new Vector2(0, delta);
        }
    }

    // The banner's pixels over the scale the layout will choose, which itself depends on the band: two rounds settle it.
    private float RoomFor(float w, float h)
    {
        var natural = MathF.Sqrt(w / 1280f * (h / 720f));
        var pixels = (h > w ? PortraitHeight : Height) * natural;
        var room = Height;
        for (var i = 0; i < 2; i++)
        {
            layout!.bottomBand = baseBottomBand + room;
            room = pixels / layout.Fit(w, h).CanvasScale;
        }

        return room;
    }
}
