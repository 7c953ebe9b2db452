using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Input;

/// <summary>Reads raylib's mouse and keyboard state once per frame and feeds it to the engine as input events.</summary>
internal sealed class RaylibInputPump : IDisposable
{
    private readonly X11ClickWatcher? clicks = X11ClickWatcher.TryOpen();
    private Vector2 lastPointer = new(float.NaN);

    public void Dispose() => clicks?.Dispose();

    public void Pump(InputSystem input)
    {
        var pointer = Raylib.GetMousePosition();
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, pointer));
        }

        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed)
            input.Enqueue(new InputEvent(InputEventKind.PointerDown, pointer));
        if (released)
            input.Enqueue(new InputEvent(InputEventKind.PointerUp, pointer));

        // A press and release between two polls (a touchpad tap, a fast click) leave the button as it was, so
        // raylib reports neither; the X server's raw events still show the pair.
        if (clicks?.TakeQuickClick(pressed || released) == true && !Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.IsCursorOnScreen())
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerDown, pointer));
            input.Enqueue(new InputEvent(InputEventKind.PointerUp, pointer));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            input.Enqueue(new InputEvent(InputEventKind.Escape));
        Span<char> units = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.IsValid(c))
                continue;
            // Characters beyond the basic plane come as one event per UTF-16 unit.
            var rune = new System.Text.Rune(c);
            var n = rune.EncodeToUtf16(units);
            for (var i = 0; i < n; i++)
                input.Enqueue(new InputEvent(InputEventKind.Character, pointer, units[i]));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Enqueue(new InputEvent(InputEventKind.Backspace));
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            input.Enqueue(new InputEvent(InputEventKind.Enter));
    }
}
