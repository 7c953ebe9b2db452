using System.Numerics;

namespace Quorvalen.Engine;

/// <summary>
/// A box-shaped contact area, axis-aligned in world space. Boxes only report contacts when at least one of the
/// two has a <see cref="Rigidbody2D"/>; presses of the pointer land on the topmost box under it.
/// </summary>
public sealed class BoxCollider2D : Component
{
    internal int PhysicsId = -1;
    internal int PhysicsSlot = -1;
    private Vector2 size = Vector2.One;
    private Vector2 offset;

    /// <summary>Width and height in local units (scaled by the object's world scale).</summary>
    public Vector2 Size
    {
        get => size;
        set => SetSceneValue(ref size, value);
    }

    /// <summary>Centre of the box relative to the object's position.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => SetSceneValue(ref offset, value);
    }

    /// <summary>Whether this box takes part in contacts and presses this step.</summary>
    internal bool IsLive => !RemovalQueued && !Removed && IsActiveAndEnabled;

    /// <summary>The box's world-space bounds: minimum and maximum corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
            var c = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
            return (c - half, c + half);
        }
    }

    protected internal override void Awake() => Runtime.Physics.Add(this);

    protected internal override void OnDestroy() => Runtime.Physics.Remove(this);

    protected internal override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (BoxCollider2D)base.CloneFor(target, map);
        copy.PhysicsId = -1;
        copy.PhysicsSlot = -1;
        return copy;
    }
}
