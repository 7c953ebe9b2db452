using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>Lays out the canvases, finds what a press hits and keeps track of the focused text field.</summary>
public sealed class UiSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private UIButton? pressedButton;
    private (int Width, int Height) pressedOnScreen;

    // The scene version the rectangles were last laid out for.
    private long laidOutAt = -1;

    private readonly KeyboardSelection selection;

    internal UiSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        selection = new KeyboardSelection(this);
    }

    /// <summary>Runs for every button click, before the button's own handlers (a click sound, say).</summary>
    public event Action<UIButton>? ButtonClicked;

    /// <summary>The control the keyboard points at (a button or a text field), or null.</summary>
    public Component? Selected => selection.Selected;

    /// <summary>Whether the selection is to be marked on screen: from the first Tab or arrow key until the pointer is pressed.</summary>
    public bool SelectionShown => selection.Shown;

    /// <summary>Goes up whenever <see cref="Selected"/> or <see cref="SelectionShown"/> changes.</summary>
    public long SelectionVersion => selection.Version;

    /// <summary>Moves the keyboard's selection among the controls a press could reach now.</summary>
    public void MoveSelection(SelectionMove move) => selection.Move(move);

    /// <summary>Whether the keyboard's mark is on a control that a press could still reach (not one a dialog has
    /// since covered or taken away): what Enter would press.</summary>
    public bool SelectionUsable
    {
        get
        {
            if (!selection.Shown || selection.Selected is not { } selected)
                return false;
            Layout();
            return selection.IsSelectable(selected);
        }
    }

    /// <summary>Takes the keyboard's mark off the selection until a Tab or an arrow key brings it back (the scene took the keyboard).</summary>
    public void HideSelection() => selection.HideRing();

    /// <summary>What Enter does outside a text field: presses the selected button, else the topmost default button.
    /// True when a button was pressed.</summary>
    public bool PressSelectedOrDefault() => selection.PressSelectedOrDefault();

    /// <summary>Whether <paramref name="control"/> (a button or a text field) is usable, shown, and what a press at its
    /// centre would reach: a control behind a dialog is not.</summary>
    public bool IsSelectable(Component control) => selection.IsSelectable(control);

    internal void NotifyClicked(UIButton button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Click listener of {button.GameObject.Name} failed: {e}");
        }
    }

    /// <summary>Offers every button and text field of the shown canvases, bottom canvas first, to <paramref name="into"/>.</summary>
    internal void CollectControls(KeyboardSelection into)
    {
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            var children = canvas.GameObject.Children;
            for (var i = 0; i < children.Count; i++)
                CollectControls(children[i], into);
        }
    }

    private static void CollectControls(GameObject o, KeyboardSelection into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIButton or UIInputField)
                into.Offer(components[i]);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            CollectControls(children[i], into);
    }

    /// <summary>The <see cref="GameRuntime.SceneVersion"/> the elements' rectangles were last laid out for.</summary>
    public long LaidOutVersion => laidOutAt;

    /// <summary>The text field that receives typing, if any.</summary>
    public UIInputField? Focused { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c))
            canvases.Add(c);
        runtime.SceneChanged();
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        runtime.SceneChanged();
    }

    internal void Focus(UIInputField? field)
    {
        if (Focused is not null)
            Focused.IsFocused = false;
        Focused = field;
        if (field is not null)
            field.IsFocused = true;
        selection.FieldFocused(field);
    }

    /// <summary>Computes every element's screen rectangle for the current screen size.</summary>
    internal void Layout()
    {
        // Nothing that places an element has changed since the last layout: every rectangle is still right.
        if (laidOutAt == runtime.SceneVersion)
            return;
        laidOutAt = runtime.SceneVersion;
        SortStable();
        // A resize moves every button: the one held may no longer be under the pointer, so its press ends here.
        if (pressedButton is not null && pressedOnScreen != (runtime.ScreenWidth, runtime.ScreenHeight))
            CancelPress();
        float sw = runtime.ScreenWidth, sh = runtime.ScreenHeight;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            var scale = canvas.ScaleFor(sw, sh);
            var inset = Math.Clamp(canvas.BottomInset, 0f, sh) / scale;
            var root = (0f, inset, sw / scale, sh / scale - inset);
            // Indexed loops: a foreach over the read-only list view would allocate an enumerator every frame.
            var children = canvas.GameObject.Children;
            for (var i = 0; i < children.Count; i++)
                LayoutTree(children[i], root, scale, sh);
        }
    }

    private static void LayoutTree(GameObject o, (float X, float Y, float W, float H) parent, float scale, float screenHeight)
    {
        if (!o.ActiveSelf)
            return;
        var rt = o.GetComponent<RectTransform>();
        var rect = parent;
        if (rt is not null)
        {
            rect = rt.Resolve(parent);
            rt.ScreenRect = new ScreenRect(rect.X * scale, screenHeight - (rect.Y + rect.H) * scale, rect.W * scale, rect.H * scale);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            LayoutTree(children[i], rect, scale, screenHeight);
    }

    /// <summary>Appends the interface's draw items, back to front.</summary>
    internal void CollectDraw(List<DrawItem> items)
    {
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            var scale = canvas.ScaleFor(runtime.ScreenWidth, runtime.ScreenHeight);
            var children = canvas.GameObject.Children;
            for (var i = 0; i < children.Count; i++)
                CollectTree(children[i], items, scale);
        }
    }

    private static void CollectTree(GameObject o, List<DrawItem> items, float scale)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled || c.Removed)
                    continue;
                switch (c)
                {
                    case UIImage img:
                        var tint = img.Color;
                        var button = o.GetComponent<UIButton>();
                        if (button is not null && !button.Interactable)
                            tint = new Color4(tint.R * 0.55f, tint.G * 0.55f, tint.B * 0.55f, tint.A * 0.6f);
                        else if (button is { IsPressed: true })
                            tint = new Color4(tint.R * 0.85f, tint.G * 0.85f, tint.B * 0.85f, tint.A);
                        items.Add(new DrawItem { Kind = DrawKind.UiImage, Rect = rt.ScreenRect, Sprite = img.Sprite, Color = tint });
                        break;
                    case UIText text when text.Text.Length > 0:
                        items.Add(new DrawItem
                        {
                            Kind = DrawKind.UiText, Rect = rt.ScreenRect, Text = text.Text, Color = text.Color,
                            FontSize = text.FontSize * scale, Align = text.Align,
                        });
                        break;
                    case UIInputField field:
                        items.Add(new DrawItem
                        {
                            Kind = DrawKind.UiInput, Rect = rt.ScreenRect, Text = field.Text, Color = field.TextColor,
                            FontSize = field.FontSize * scale, Align = TextAlign.Left, Focused = field.IsFocused,
                            Placeholder = field.Placeholder, Sprite = null,
                        });
                        break;
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            CollectTree(children[i], items, scale);
    }

    /// <summary>The frontmost element that catches presses at a screen point, or null when the press reaches the world.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        GameObject? hit = null;
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled)
                HitTree(canvas.GameObject, screenPoint, ref hit);
        }

        return hit;
    }

    private static void HitTree(GameObject o, Vector2 p, ref GameObject? hit)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null && rt.ScreenRect.Contains(p))
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UIGraphic { RaycastTarget: true, Enabled: true, Removed: false })
                {
                    hit = o;
                    break;
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            HitTree(children[i], p, ref hit);
    }

    private static UIButton? ButtonOf(GameObject? o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var b = x.GetComponent<UIButton>();
            if (b is not null)
                return b;
        }

        return null;
    }

    /// <summary>
    /// Handles a pointer press; returns true when the interface took it. With <paramref name="keepFocus"/> (a modal
    /// layer is up) the press leaves the keyboard where it was, with the field behind the layer.
    /// </summary>
    internal bool PointerDown(Vector2 screenPoint, bool keepFocus = false)
    {
        // A new press ends one whose release never came.
        CancelPress();
        var hit = HitTest(screenPoint);
        if (hit is null)
        {
            if (!keepFocus)
            {
                Focus(null);
                selection.HideRing();
            }

            return false;
        }

        if (!keepFocus)
        {
            Focus(hit.GetComponent<UIInputField>());
            selection.HideRing();
        }

        var button = ButtonOf(hit);
        if (button is { Interactable: true } && button.IsActiveAndEnabled)
        {
            pressedButton = button;
            pressedOnScreen = (runtime.ScreenWidth, runtime.ScreenHeight);
            button.IsPressed = true;
        }

        return true;
    }

    /// <summary>Handles the pointer's release: clicks the button pressed earlier if the pointer is still on it; true when it did.</summary>
    internal bool PointerUp(Vector2 screenPoint)
    {
        var button = pressedButton;
        pressedButton = null;
        if (button is null)
            return false;
        button.IsPressed = false;
        if (ButtonOf(HitTest(screenPoint)) != button)
            return false;
        button.Click();
        return true;
    }

    /// <summary>Ends the press in progress, if any, without a click.</summary>
    internal void CancelPress()
    {
        if (pressedButton is null)
            return;
        pressedButton.IsPressed = false;
        pressedButton = null;
    }

    internal void TypeChar(char c) => Focused?.Type(c);

    internal void Backspace() => Focused?.Backspace();

    internal void Submit() => Focused?.Submit();

    // Insertion sort: stable, so canvases of equal order keep their creation order, and it allocates nothing.
    private void SortStable()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }
}
