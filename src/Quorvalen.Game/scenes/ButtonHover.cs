using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// Lays a bright outline over the usable button under the pointer, so a player sees what a press would do, and a ring
/// in the accent colour around the control the keyboard points at (once Tab or an arrow key has been used), so the
/// whole screen can be played from the keyboard.
/// </summary>
public sealed class ButtonHover : Component
{
    // The ring stands a little outside its control, so the control's own edge still shows inside it.
    private const float RingMargin = 5f;

    private RectTransform? outline;
    private RectTransform? ring;
    private Canvas? canvas;

    // What the outline and ring were last placed for: the pointer, the scene and the selection as they were then.
    private Vector2 checkedPointer;
    private long checkedVersion = -1;
    private long checkedSelection = -1;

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
        var r = UiKit.Element(root, "FocusRing", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        UiKit.Image(r, new Sprite
        {
            Name = "focus-ring",
            Shape = SpriteShape.RoundedRectangle,
            Fill = Color4.Clear,
            Outline = Theme.Accent,
            OutlineWidth = 0.09f,
            Roundness = 0.5f,
            Size = new Vector2(10, 10),
        }, Color4.White);
        r.SetActive(false);
        var hover = root.AddComponent<ButtonHover>();
        hover.outline = o.GetComponent<RectTransform>();
        hover.ring = r.GetComponent<RectTransform>();
        hover.canvas = canvas;
        return hover;
    }

    protected override void Update()
    {
        if (outline is null || ring is null || canvas is null)
            return;
        var pointer = Runtime.Input.PointerPosition;
        if (pointer == checkedPointer && Runtime.SceneVersion == checkedVersion && Runtime.Ui.SelectionVersion == checkedSelection)
            return;
        PlaceRing(ring, canvas);
        var hit = Runtime.Ui.HitTest(pointer);
        UIButton? button = null;
        for (var o = hit; o is not null && button is null; o = o.Parent)
            button = o.GetComponent<UIButton>();
        var show = button is { Interactable: true } && button.IsActiveAndEnabled && button.GameObject.GetComponent<RectTransform>() is not null;
        if (show)
            Cover(outline, canvas, button!.GameObject.GetComponent<RectTransform>()!.ScreenRect, 0f);

        if (outline.GameObject.ActiveSelf != show)
            outline.GameObject.SetActive(show);
        // The rectangles looked at are those of the last layout: anything changed since (the outline's own move too)
        // makes the next frame look again, once more.
        checkedPointer = pointer;
        checkedVersion = Runtime.Ui.LaidOutVersion;
        checkedSelection = Runtime.Ui.SelectionVersion;
    }

    private void PlaceRing(RectTransform r, Canvas on)
    {
        var ui = Runtime.Ui;
        var target = ui.SelectionShown ? ui.Selected : null;
        var show = target is not null && ui.IsSelectable(target);
        if (show)
            Cover(r, on, target!.GetComponent<RectTransform>()!.ScreenRect, RingMargin);
        if (r.GameObject.ActiveSelf != show)
            r.GameObject.SetActive(show);
    }

    // Lays `mark` over the screen rectangle `over`, grown by `margin` canvas units on every side.
    private void Cover(RectTransform mark, Canvas on, ScreenRect over, float margin)
    {
        var scale = on.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
        mark.SizeDelta = new Vector2(over.Width, over.Height) / scale + new Vector2(2 * margin, 2 * margin);
        mark.AnchoredPosition = on.FromScreen(over.X, over.Y + over.Height, Runtime.ScreenWidth, Runtime.ScreenHeight) - new Vector2(margin, margin);
    }
}
