using System.Collections;

namespace Quorvalen.EngineBench;

/// <summary>
/// A decoration that runs a looping sequence: cached game-time and real-time waits and single frames. A nested
/// routine would allocate its iterator at every pass, which is the caller's cost, not the engine's.
/// </summary>
public sealed class PulsingSprite : Component
{
    private readonly Wait pause = Wait.Seconds(0.25f);
    private readonly Wait realPause = Wait.RealSeconds(0.1f);
    private SpriteRenderer? sprite;

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        StartSequence(Loop());
    }

    protected override void Update() => GameObject.LocalRotation += 30f * Runtime.Time.DeltaTime;

    private IEnumerator Loop()
    {
        while (true)
        {
            for (var i = 0; i < 10; i++)
            {
                sprite!.Color = new Color4(1f, 1f, 1f, 0.5f + i * 0.05f);
                yield return null;
            }

            yield return pause;
            yield return realPause;
            yield return Wait.NextFrame;
        }
    }
}
