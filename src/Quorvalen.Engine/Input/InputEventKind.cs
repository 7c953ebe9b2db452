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
}
