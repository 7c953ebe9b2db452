using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>Turns its object in the screen plane by <see cref="speed"/> degrees every frame.</summary>
public sealed class RotationObject : Component
{
    /// <summary>The most times a second the turn is shown: a slow decoration looks the same at this rate, and a
    /// window showing it does not repaint at the full frame rate.</summary>
    public const double ShownPerSecond = 30;

    /// <summary>Degrees per frame, so the turn runs faster at higher frame rates.</summary>
    public float speed = 1f;

    private float turned;
    private double shownAt;

    protected override void Start()
    {
        turned = GameObject.LocalRotation;
        // Counted from the start of the first frame.
        shownAt = Runtime.Time.RealTime - Runtime.Time.UnscaledDeltaTime;
    }

    protected override void Update()
    {
        turned = (turned + speed) % 360f;
        var now = Runtime.Time.RealTime;
        // A hair under the interval, so that frames of exactly 1/60 s show every second one.
        if (now - shownAt < 1.0 / ShownPerSecond - 1e-6)
            return;
        shownAt = now;
        GameObject.LocalRotation = turned;
    }
}
