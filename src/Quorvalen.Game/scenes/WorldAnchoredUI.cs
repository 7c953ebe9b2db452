using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Keeps an interface element over a point of the world, so that labels stay above their board whatever the
/// window's size and ratio and wherever the board has been moved.
/// </summary>
public sealed class WorldAnchoredUI : Component
{
    private RectTransform? rect;
    private Canvas? canvas;

    /// <summary>The world object followed.</summary>
    public GameObject? target;

    /// <summary>Offset from the target in world units.</summary>
    public Vector3 worldOffset;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        for (var o = GameObject.Parent; o is not null && canvas is null; o = o.Parent)
            canvas = o.GetComponent<Canvas>();
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (rect is null || canvas is null || target is null || target.IsDestroyed)
            return;
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        var p = target.Position + worldOffset;
        var screen = Runtime.Camera.WorldToScreen(new Vector2(p.X, p.Y), w, h);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas.FromScreen(screen.X, screen.Y, w, h);
    }
}
