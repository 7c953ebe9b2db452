namespace Quorvalen.Engine;

/// <summary>Where a key moves the keyboard's selection among the controls on screen.</summary>
public enum SelectionMove
{
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
}
