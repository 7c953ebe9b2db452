using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// Collects the host's raw input between frames and hands it out in the frame's input step: presses go to
/// the interface first and, if nothing there takes them, to the topmost contact area under the pointer.
/// </summary>
public sealed class InputSystem
{
    private readonly GameRuntime runtime;
    private readonly Queue<InputEvent> queued = new();
    private readonly object gate = new();
    private readonly List<Func<bool>> escapeFirst = [];
    private readonly List<Func<bool>> modalLayers = [];
    private readonly List<(char Key, Action Run)> shortcuts = [];
    private readonly List<IKeyHandler> keyHandlers = [];

    // A click or press handler may show, hide or move interface elements: the next pointer event of the same
    // frame is hit-tested against the interface as it is then, not as the frame's layout left it.
    private bool layoutStale;

    // Events waiting, readable without the lock: most frames bring none and skip it.
    private volatile int queuedCount;

    internal InputSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame in which Escape (the back key) was pressed.</summary>
    public bool EscapePressed { get; private set; }

    /// <summary>True in the frame in which the pointer went down, wherever it went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>
    /// Lets a layer over every scene (an ad covering the window) have Escape before the scenes and their fields:
    /// <paramref name="take"/> returns whether it took the key. Main thread only.
    /// </summary>
    public void OfferEscapeFirst(Func<bool> take) => escapeFirst.Add(take);

    /// <summary>
    /// Adds a layer over every scene that is modal while <paramref name="isUp"/> returns true (an ad covering the
    /// window): typing, Backspace and Enter then reach no field, and no press reaches the world behind it.
    /// The layer's own interface still takes presses. Main thread only.
    /// </summary>
    public void AddModalLayer(Func<bool> isUp) => modalLayers.Add(isUp);

    /// <summary>
    /// Runs <paramref name="run"/> when the letter <paramref name="key"/> (either case) is typed while no text field has
    /// the keyboard, over any scene and any layer. Main thread only.
    /// </summary>
    public void AddShortcut(char key, Action run) => shortcuts.Add((char.ToLowerInvariant(key), run));

    /// <summary>
    /// Offers <paramref name="handler"/> the keys a scene may take before the interface does (see <see cref="IKeyHandler"/>);
    /// the handler added last is asked first. Main thread only.
    /// </summary>
    public void AddKeyHandler(IKeyHandler handler)
    {
        if (!keyHandlers.Contains(handler))
            keyHandlers.Add(handler);
    }

    /// <summary>Stops offering keys to <paramref name="handler"/>. Main thread only.</summary>
    public void RemoveKeyHandler(IKeyHandler handler) => keyHandlers.Remove(handler);

    /// <summary>True while a modal layer covers the scenes.</summary>
    public bool ModalLayerUp
    {
        get
        {
            for (var i = 0; i < modalLayers.Count; i++)
            {
                if (modalLayers[i]())
                    return true;
            }

            return false;
        }
    }

    /// <summary>Queues an event for the next frame. Safe to call from the host's input thread.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (gate)
        {
            queued.Enqueue(e);
            queuedCount = queued.Count;
        }
    }

    internal void Process()
    {
        EscapePressed = false;
        PointerPressed = false;
        layoutStale = false;
        while (queuedCount > 0)
        {
            InputEvent e;
            lock (gate)
            {
                if (queued.Count == 0)
                    break;
                e = queued.Dequeue();
                queuedCount = queued.Count;
            }

            Handle(e);
        }
    }

    private void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                RelayoutIfStale();
                PointerPosition = e.Position;
                PointerHeld = true;
                PointerPressed = true;
                var modal = ModalLayerUp;
                if (!runtime.Ui.PointerDown(e.Position, keepFocus: modal) && !modal)
                    layoutStale |= PressWorld(runtime.Camera.ScreenToWorld(e.Position, runtime.ScreenWidth, runtime.ScreenHeight));
                break;
            case InputEventKind.PointerUp:
                RelayoutIfStale();
                PointerPosition = e.Position;
                PointerHeld = false;
                layoutStale |= runtime.Ui.PointerUp(e.Position);
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerCancel:
                PointerHeld = false;
                runtime.Ui.CancelPress();
                break;
            case InputEventKind.Escape:
                if (EscapeTakenFirst())
                    break;
                // Back leaves a field and, as everywhere, goes back: the field's dialog closes with one key.
                if (runtime.Ui.Focused is not null)
                    runtime.Ui.Focus(null);
                EscapePressed = true;
                break;
            case InputEventKind.Character when runtime.Ui.Focused is null:
                if (!ModalLayerUp && OfferKey(e.Kind, e.Character))
                    break;
                RunShortcut(e.Character);
                break;
            case InputEventKind.Character when !ModalLayerUp:
                runtime.Ui.TypeChar(e.Character);
                break;
            case InputEventKind.Backspace when !ModalLayerUp:
                runtime.Ui.Backspace();
                break;
            case InputEventKind.Enter:
                RelayoutIfStale();
                // Under a modal layer only its own buttons can be selected or pressed; a field behind it gets nothing.
                if (runtime.Ui.Focused is not null && !ModalLayerUp)
                    runtime.Ui.Submit();
                // A control marked for the keyboard is what Enter presses; else the scene may take it first, and the
                // keyboard then points into the scene.
                else if (!ModalLayerUp && !runtime.Ui.SelectionUsable && OfferKey(e.Kind, '\0'))
                    runtime.Ui.HideSelection();
                else
                    layoutStale |= runtime.Ui.PressSelectedOrDefault();
                break;
            case InputEventKind.Tab or InputEventKind.TabBack or InputEventKind.Up or InputEventKind.Down or InputEventKind.Left or InputEventKind.Right:
                if (e.Kind is not (InputEventKind.Tab or InputEventKind.TabBack) && !ModalLayerUp && OfferKey(e.Kind, '\0'))
                {
                    // The scene took the arrow: the keyboard now points into the scene, not at a control.
                    runtime.Ui.HideSelection();
                    break;
                }

                RelayoutIfStale();
                runtime.Ui.MoveSelection(e.Kind switch
                {
                    InputEventKind.Tab => SelectionMove.Next,
                    InputEventKind.TabBack => SelectionMove.Previous,
                    InputEventKind.Up => SelectionMove.Up,
                    InputEventKind.Down => SelectionMove.Down,
                    InputEventKind.Left => SelectionMove.Left,
                    _ => SelectionMove.Right,
                });
                break;
        }
    }

    private void RunShortcut(char c)
    {
        var key = char.ToLowerInvariant(c);
        for (var i = 0; i < shortcuts.Count; i++)
        {
            if (shortcuts[i].Key != key)
                continue;
            try
            {
                shortcuts[i].Run();
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Shortcut {key} failed: {ex}");
            }
        }
    }

    // A handler that takes a key may show, hide or move elements, as a click may.
    private bool OfferKey(InputEventKind key, char character)
    {
        for (var i = keyHandlers.Count - 1; i >= 0; i--)
        {
            try
            {
                if (keyHandlers[i].OnKey(key, character))
                {
                    layoutStale = true;
                    return true;
                }
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Key handler for {key} failed: {ex}");
            }
        }

        return false;
    }

    private void RelayoutIfStale()
    {
        if (!layoutStale)
            return;
        layoutStale = false;
        runtime.Ui.Layout();
    }

    private bool EscapeTakenFirst()
    {
        for (var i = escapeFirst.Count - 1; i >= 0; i--)
        {
            if (escapeFirst[i]())
                return true;
        }

        return false;
    }

    /// <summary>Delivers a press at a world point to the topmost contact area there; true when one was there.</summary>
    internal bool PressWorld(Vector2 world)
    {
        var box = runtime.Physics.TopmostAt(world);
        if (box is null)
            return false;
        var components = box.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler h && components[i].IsActiveAndEnabled)
            {
                try
                {
                    h.OnPointerDown();
                }
                catch (Exception ex)
                {
                    runtime.Log.Error($"Press handler of {box.GameObject.Name} failed: {ex}");
                }
            }
        }

        return true;
    }
}
