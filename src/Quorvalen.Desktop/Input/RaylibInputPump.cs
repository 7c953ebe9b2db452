using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Input;

/// <summary>Reads raylib's mouse and keyboard state once per frame and feeds it to the engine as input events.</summary>
internal sealed class RaylibInputPump : IDisposable
{
    private static readonly System.Numerics.Vector2 OffWindow = new(-1, -1);
    private readonly X11PointerWatcher? watcher;
    private readonly PointerFeed pointer;

    /// <summary>Opened once the window is: the X watcher looks for the window of this size.</summary>
    public RaylibInputPump(int width, int height)
    {
        watcher = X11PointerWatcher.TryOpen(width, height);
        pointer = new PointerFeed(watcher);
    }

    /// <summary>True when the left button's presses come from the X server's own events, each at its position.</summary>
    public bool WatchesButtons => watcher is not null;

    public void Dispose() => watcher?.Dispose();

    /// <summary>Feeds this frame's input to <paramref name="input"/>; true when there was any.</summary>
    public bool Pump(InputSystem input)
    {
        var position = Raylib.GetMousePosition();
        var any = pointer.Feed(input, new PointerFrame(
            // raylib keeps the last position when the pointer leaves; off the window it lights no button.
            Raylib.IsCursorOnScreen() ? position : OffWindow,
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsWindowFocused()));
        // Any key or button at all, so that whatever it changes on screen is looked for in this very frame.
        any |= pointer.Held || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)
            || Raylib.IsKeyDown(KeyboardKey.Backspace);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            input.Enqueue(new InputEvent(InputEventKind.Escape));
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

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Enqueue(new InputEvent(InputEventKind.Backspace));
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            input.Enqueue(new InputEvent(InputEventKind.Enter));
        return any;
    }
}
