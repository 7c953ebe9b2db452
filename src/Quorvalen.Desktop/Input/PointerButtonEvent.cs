using System.Numerics;

namespace Quorvalen.Desktop.Input;

/// <summary>The left button going down or up, at the window position (pixels from the top left) where it did.</summary>
internal readonly record struct PointerButtonEvent(bool Down, Vector2 Position);
