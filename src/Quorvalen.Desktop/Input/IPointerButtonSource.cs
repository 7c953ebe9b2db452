namespace Quorvalen.Desktop.Input;

/// <summary>
/// Reports every press and release of the left button in the window, in order and each at its own position, however
/// many of them fall between two frames.
/// </summary>
internal interface IPointerButtonSource
{
    /// <summary>Appends the events since the last call to <paramref name="into"/>.</summary>
    void TakeButtonEvents(List<PointerButtonEvent> into);
}
