namespace Quorvalen.Engine;

/// <summary>
/// A scene's own use of keys that would otherwise move or press the interface's selection: the arrow keys, Enter
/// while no control is marked for the keyboard, and typed characters while no text field has the keyboard. Added
/// with <see cref="InputSystem.AddKeyHandler"/>; a layer that is modal (an ad) keeps every key from it.
/// </summary>
public interface IKeyHandler
{
    /// <summary>Whether the handler took <paramref name="key"/> (with <paramref name="character"/> for a typed one).</summary>
    bool OnKey(InputEventKind key, char character);
}
