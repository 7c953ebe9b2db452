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
}
