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

    // Events waiting, readable without the lock: most frames bring none and skip it.
    private volatile int queuedCount;

    internal InputSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame in which Escape (the back key) was pressed.</summary>
    public bool EscapePressed { get; private set; }

    /// <summary>
    /// Lets a layer over every scene (an ad covering the window) have Escape before the scenes and their fields:
    /// <paramref name="take"/> returns whether it took the key. Main thread only.
    /// </summary>
    public void OfferEscapeFirst(Func<bool> take) => escapeFirst.Add(take);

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
                PointerPosition = e.Position;
                PointerHeld = true;
                if (!runtime.Ui.PointerDown(e.Position))
                    PressWorld(runtime.Camera.ScreenToWorld(e.Position, runtime.ScreenWidth, runtime.ScreenHeight));
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                runtime.Ui.PointerUp(e.Position);
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.Escape:
                if (EscapeTakenFirst())
                    break;
                if (runtime.Ui.Focused is not null)
                    runtime.Ui.Focus(null);
                else
                    EscapePressed = true;
                break;
            case InputEventKind.Character:
                runtime.Ui.TypeChar(e.Character);
                break;
            case InputEventKind.Backspace:
                runtime.Ui.Backspace();
                break;
            case InputEventKind.Enter:
                runtime.Ui.Submit();
                break;
        }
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

    /// <summary>Delivers a press at a world point to the topmost contact area there.</summary>
    internal void PressWorld(Vector2 world)
    {
        var box = runtime.Physics.TopmostAt(world);
        if (box is null)
            return;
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
    }
}
