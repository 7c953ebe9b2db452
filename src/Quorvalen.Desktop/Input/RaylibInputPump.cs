using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Input;

/// <summary>
/// Reads raylib's mouse and keyboard state once per frame and feeds it to the engine as input events, and has raylib
/// read the window's events at the end of a frame; both are skipped in frames in which no events came (<see cref="InputReadGate"/>).
/// </summary>
internal sealed class RaylibInputPump : IDisposable
{
    private static readonly System.Numerics.Vector2 OffWindow = new(-1, -1);
    private readonly X11PointerWatcher? watcher;
    private readonly PointerFeed pointer;
    private readonly X11EventProbe? windowEvents;
    private readonly InputReadGate gate = new();
    private readonly int[] wakeFds;
    // What the last full pump sampled: the pointer without its edges, and whether raylib had a button or key down.
    private PointerFrame sampled;
    private bool raylibHeld;

    /// <summary>Opened once the window is, with its GL context current: the X watcher looks for the window of this size.</summary>
    public RaylibInputPump(int width, int height)
    {
        watcher = X11PointerWatcher.TryOpen(width, height);
        pointer = new PointerFeed(watcher);
        windowEvents = X11EventProbe.ForCurrentWindow();
        // Every connection input comes on must be there to wait on, or none is: a frame would miss what came on the other.
        wakeFds = windowEvents is null || (watcher is not null && watcher.Probe is null) ? []
            : watcher?.Probe is { } own ? [windowEvents.Fd, own.Fd] : [windowEvents.Fd];
    }

    /// <summary>The sockets a thread may wait on between frames, waking when input comes; empty when input cannot be
    /// waited for so (then every frame must look for it).</summary>
    public ReadOnlySpan<int> WakeFds => wakeFds;

    /// <summary>Whether events were already read off a socket into Xlib's queue, where waiting on the sockets would
    /// not see them.</summary>
    public bool EventsQueued => windowEvents?.HasQueued() == true || watcher?.Probe?.HasQueued() == true;

    /// <summary>Whether the window was exposed, moved, resized or changed visibility or focus since the last call, so that
    /// what the screen shows of it may be lost; clears it.</summary>
    public bool TakeWindowDisturbed() => watcher?.TakeWindowDisturbed() == true;

    /// <summary>True when the left button's presses come from the X server's own events, each at its position.</summary>
    public bool WatchesButtons => watcher is not null;

    public void Dispose() => watcher?.Dispose();

    /// <summary>Feeds this frame's input to <paramref name="input"/>; true when there was any.</summary>
    public bool Pump(InputSystem input)
    {
        if (!gate.ReadSincePump)
        {
            // Raylib's state is the one the last pump took, edges and all, which must not be taken twice: only the
            // watcher can have news.
            if (watcher?.HasPending() != true)
                return gate.Held;
            var fed = pointer.Feed(input, sampled);
            gate.Pumped(pointer.Held || raylibHeld);
            return fed || gate.Held;
        }

        var position = Raylib.GetMousePosition();
        // raylib keeps the last position when the pointer leaves; off the window it lights no button.
        var frame = new PointerFrame(Raylib.IsCursorOnScreen() ? position : OffWindow,
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsWindowFocused());
        sampled = frame with { Pressed = false, Released = false };
        var any = pointer.Feed(input, frame);
        // Any key or button at all, so that whatever it changes on screen is looked for in this very frame.
        raylibHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Backspace) || AnyDown(RepeatingKeys);
        gate.Pumped(pointer.Held || raylibHeld);
        any |= gate.Held || Raylib.IsMouseButtonReleased(MouseButton.Left);

        Span<char> units = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            if (!System.Text.Rune.IsValid(c))
                continue;
            // Characters beyond the basic plane come as one event per UTF-16 unit.
            var rune = new System.Text.Rune(c);
            var n = rune.EncodeToUtf16(units);
            for (var i = 0; i < n; i++)
                input.Enqueue(new InputEvent(InputEventKind.Character, position, units[i]));
        }

        // Presses from raylib's queue, not its key state: a key pressed and let go within one read of the window's
        // events is down in neither state, and a quick second Backspace was lost. After the
        // characters, so that typing and then deleting within one read ends as it was typed.
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            any = true;
            if (IsFullScreenKey((KeyboardKey)key, alt))
                FullScreenAsked = true;
            else if (KeyEvent((KeyboardKey)key, shift) is { } kind)
                input.Enqueue(new InputEvent(kind));
        }

        // Held-down navigation repeats, like Backspace's.
        foreach (var key in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key) && KeyEvent(key, shift) is { } kind)
                input.Enqueue(new InputEvent(kind));
        }
        // Held-down repeats are not in the queue.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Enqueue(new InputEvent(InputEventKind.Backspace));
        return any;
    }

    private static readonly KeyboardKey[] RepeatingKeys = [KeyboardKey.Tab, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    /// <summary>Set when F11 or Alt+Enter was pressed: the host switches between full screen and a window, and clears it.</summary>
    public bool FullScreenAsked { get; set; }

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            if (Raylib.IsKeyDown(key))
                return true;
        }

        return false;
    }

    /// <summary>Whether <paramref name="key"/> (with Alt held or not) switches full screen rather than reaching the game.</summary>
    internal static bool IsFullScreenKey(KeyboardKey key, bool alt) =>
        key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter);

    /// <summary>The engine's event for a pressed key, or null for keys the game does not use.</summary>
    internal static InputEventKind? KeyEvent(KeyboardKey key, bool shift = false) => key switch
    {
        KeyboardKey.Escape => InputEventKind.Escape,
        KeyboardKey.Backspace => InputEventKind.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputEventKind.Enter,
        KeyboardKey.Tab => shift ? InputEventKind.TabBack : InputEventKind.Tab,
        KeyboardKey.Up => InputEventKind.Up,
        KeyboardKey.Down => InputEventKind.Down,
        KeyboardKey.Left => InputEventKind.Left,
        KeyboardKey.Right => InputEventKind.Right,
        _ => null,
    };

    /// <summary>Whether the window's events read at the end of the last frame had any, which the next frame's pump
    /// takes: that frame must then not wait for a later wake-up, or the next read would gather more and their order
    /// (typing and deleting, say) would be lost.</summary>
    public bool ReadEvents { get; private set; }

    /// <summary>At the end of a frame that was not presented: has raylib read the window's events, if any wait.</summary>
    public void ReadWindowEvents()
    {
        ReadEvents = windowEvents?.HasPending() != false;
        if (!ReadEvents)
            return;
        Raylib.PollInputEvents();
        gate.Read();
    }

    /// <summary>Before a present, which reads the window's events itself: notes whether any wait.</summary>
    public void PresentWillReadWindowEvents() => ReadEvents = windowEvents?.HasPending() != false;

    /// <summary>A present read the window's events itself.</summary>
    public void WindowEventsReadByPresent() => gate.Read();
}
