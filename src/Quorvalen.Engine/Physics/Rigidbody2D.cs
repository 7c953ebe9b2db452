namespace Quorvalen.Engine;

/// <summary>
/// Marks the boxes of its object as moving bodies: contacts are only reported for pairs in which at least
/// one box belongs to a body. The game moves bodies itself; there is no gravity or collision response.
/// </summary>
public sealed class Rigidbody2D : Component;
