using System.Collections;
using System.Numerics;

namespace Quorvalen.EngineBench;

/// <summary>Moves its piece between two spots on the board every second, so contacts end and begin again.</summary>
public sealed class PieceShuttle : Component
{
    private readonly Wait hold = Wait.Seconds(1f);

    public Vector3 Offset { get; set; } = new(0, 1, 0);

    protected override void Start() => StartSequence(Shuttle());

    private IEnumerator Shuttle()
    {
        while (true)
        {
            yield return hold;
            GameObject.Position += Offset;
            yield return hold;
            GameObject.Position -= Offset;
        }
    }
}
