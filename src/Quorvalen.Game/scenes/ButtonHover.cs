using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>Lays a bright outline over the usable button under the pointer, so a player sees what a press would do.</summary>
public sealed class ButtonHover : Component
{
    private RectTransform? outline;
    private Canvas? canvas;

    // What the outline was last placed for: the pointer and the scene as they were then.
    private Vector2 checkedPointer;
    private long checkedVersion = -1;

    /// <summary>Builds the outline on a canvas of its own above every other one but the fade.</summary>
    public static ButtonHover Create(GameRuntime runtime, int canvasOrder)
    {
        var root = new GameObject(runtime, "HoverCanvas");
        var canvas = root.AddComponent(new Canvas { SortOrder = canvasOrder });
        var o = UiKit.Element(root, "ButtonHover", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        UiKit.Image(o, new Sprite
        {
            Name = "button-hover",
            Shape = SpriteShape.RoundedRectangle,
            Fill = Color4.White.WithAlpha(0.10f),
            Outline = Color4.White.WithAlpha(0.85f),
            OutlineWidth = 0.05f,
            Roundness = 0.5f,
            Size = new Vector2(10, 10),
        }, Color4.White);
        o.SetActive(false);
        var hover = root.AddComponent<ButtonHover>();
        hover.outline = o.GetComponent<RectTransform>();
        hover.canvas = canvas;
        return hover;
    }

    protected override void Update()
    {
        if (outline is null || canvas is null)
            return;
        var pointer = Runtime.Input.PointerPosition;
        if (pointer == checkedPointer && Runtime.SceneVersion == checkedVersion)
            return;
        var hit = Runtime.Ui.HitTest(pointer);
        UIButton? button = null;
        for (var o = hit; o is not null && button is null; o = o.Parent)
            button = o.GetComponent<UIButton>();
        var show = button is { Interactable: true } && button.IsActiveAndEnabled && button.GameObject.GetComponent<RectTransform>() is not null;
        if (show)
        {
            var r = button!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var scale = canvas.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
            outline.SizeDelta = new Vector2(r.Width, r.Height) / scale;
            outline.AnchoredPosition = canvas.FromScreen(r.X, r.Y + r.Height, Runtime.ScreenWidth, Runtime.ScreenHeight);
        }

        if (outline.GameObject.ActiveSelf != show)
            outline.GameObject.SetActive(show);
        // The rectangles looked at are those of the last layout: anything changed since (the outline's own move too)
        // makes the next frame look again, once more.
        checkedPointer = pointer;
        checkedVersion = Runtime.Ui.LaidOutVersion;
    }
}
