namespace Quorvalen.Engine;

/// <summary>
/// The control the keyboard points at (a button or a text field), moved by Tab and the arrow keys among the controls a
/// press could reach now (so never to one behind a dialog), and pressed by Enter. The work happens only when a key
/// asks for it.
/// </summary>
internal sealed class KeyboardSelection(UiSystem ui)
{
    // Controls whose tops lie within this many pixels are on one row of the reading order.
    private const float RowTolerance = 12f;

    // A step sideways counts this many times a step along the arrow's way when looking for the nearest control.
    private const float SidewaysWeight = 2.5f;

    private static readonly Comparison<Component> ReadingOrder = static (a, b) =>
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        if (MathF.Abs(ra.Y - rb.Y) > RowTolerance)
            return ra.Y.CompareTo(rb.Y);
        return ra.X.CompareTo(rb.X);
    };

    private readonly List<Component> candidates = [];

    // The default button on the topmost canvas among the candidates, found before they are put in reading order.
    private Component? topDefault;

    public Component? Selected { get; private set; }

    public bool Shown { get; private set; }

    public long Version { get; private set; }

    /// <summary>Moves the selection; the first move after the selection was lost lands on the default button.</summary>
    public void Move(SelectionMove move)
    {
        Collect();
        if (candidates.Count == 0)
        {
            Select(null, shown: false);
            return;
        }

        var at = Selected is null ? -1 : candidates.IndexOf(Selected);
        Component next;
        if (at < 0)
            next = TopmostDefault() ?? candidates[0];
        else if (!Shown)
            next = candidates[at];
        else
            next = move switch
            {
                SelectionMove.Next => candidates[(at + 1) % candidates.Count],
                SelectionMove.Previous => candidates[(at - 1 + candidates.Count) % candidates.Count],
                _ => Nearest(candidates[at], move) ?? candidates[at],
            };
        Select(next, shown: true);
    }

    /// <summary>Presses the selected button if it is shown and reachable, else the topmost default button; true when
    /// one was pressed.</summary>
    public bool PressSelectedOrDefault()
    {
        Collect();
        var target = Shown && Selected is UIButton selected && candidates.Contains(selected) ? selected : TopmostDefault() as UIButton;
        if (target is null)
            return false;
        target.Click();
        return true;
    }

    /// <summary>The pointer was used: the ring goes until a key is pressed again.</summary>
    public void HideRing()
    {
        if (!Shown)
            return;
        Shown = false;
        Version++;
    }

    /// <summary>A text field took or lost the keyboard by a press: it is then what the keyboard points at.</summary>
    public void FieldFocused(UIInputField? field)
    {
        if (field is not null && !ReferenceEquals(Selected, field))
            Select(field, Shown);
    }

    /// <summary>Whether <paramref name="control"/> is usable, shown, and what a press at its centre would reach.</summary>
    public bool IsSelectable(Component control)
    {
        if (!control.IsActiveAndEnabled || control.GetComponent<RectTransform>() is not { } rt || rt.ScreenRect.Width <= 0)
            return false;
        if (control is UIButton { Interactable: false } or UIButton { KeyboardSelectable: false })
            return false;
        if (control is not UIButton and not UIInputField)
            return false;
        for (var o = ui.HitTest(rt.ScreenRect.Center); o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, control.GameObject))
                return true;
        }

        return false;
    }

    private void Select(Component? control, bool shown)
    {
        if (ReferenceEquals(Selected, control) && Shown == shown)
            return;
        Selected = control;
        Shown = shown;
        Version++;
        if (control is UIInputField field)
            ui.Focus(field);
        else if (ui.Focused is not null)
            ui.Focus(null);
    }

    private Component? TopmostDefault() => topDefault;

    private Component? Nearest(Component from, SelectionMove move)
    {
        var origin = RectOf(from).Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from))
                continue;
            var d = RectOf(c).Center - origin;
            var (along, across) = move switch
            {
                SelectionMove.Up => (-d.Y, d.X),
                SelectionMove.Down => (d.Y, d.X),
                SelectionMove.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            if (along <= 1f)
                continue;
            var score = along + SidewaysWeight * MathF.Abs(across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private void Collect()
    {
        ui.Layout();
        candidates.Clear();
        ui.CollectControls(this);
        // Collected canvas by canvas from the bottom: the last default found is the topmost.
        topDefault = null;
        foreach (var c in candidates)
        {
            if (c is UIButton { IsDefault: true })
                topDefault = c;
        }

        candidates.Sort(ReadingOrder);
    }

    /// <summary>Takes <paramref name="control"/> among the candidates if it can be selected now.</summary>
    internal void Offer(Component control)
    {
        if (IsSelectable(control))
            candidates.Add(control);
    }

    private static ScreenRect RectOf(Component c) => c.GetComponent<RectTransform>()?.ScreenRect ?? default;
}
