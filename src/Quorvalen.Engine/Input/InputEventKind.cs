namespace Quorvalen.Engine;

/// <summary>Kinds of raw input a host feeds the engine.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Escape,
    Character,
    Backspace,
    Enter,

    /// <summary>The press in progress ends without a click: the window lost the pointer (focus lost, say).</summary>
    PointerCancel,

    /// <summary>Tab: the keyboard moves on to the next control, in reading order.</summary>
    Tab,

    /// <summary>Shift+Tab: the keyboard moves back to the previous control.</summary>
    TabBack,

    /// <summary>The arrow keys: the keyboard moves to the nearest control that way.</summary>
    Up,
    Down,
    Left,
    Right,
}
