using System.Numerics;

namespace Quorvalen.Desktop.Input;

/// <summary>The window's pointer as sampled once for a frame: where it is, the button's edges this frame, and focus.</summary>
internal readonly record struct PointerFrame(Vector2 Position, bool Pressed, bool Released, bool Focused);
