using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>One raw input event; pointer positions are screen pixels from the top left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, char Character = '\0');
