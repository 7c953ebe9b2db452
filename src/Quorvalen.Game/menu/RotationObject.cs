using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>Turns its object in the screen plane by <see cref="speed"/> degrees every frame.</summary>
public sealed class RotationObject : Component
{
    /// <summary>Degrees per frame, so the turn runs faster at higher frame rates.</summary>
    public float speed = 1f;

    protected override void Update() => GameObject.LocalRotation = (GameObject.LocalRotation + speed) % 360f;
}
