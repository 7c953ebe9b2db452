using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

public sealed partial class Block
{
    /// <summary>The square's sprite display, taken on first use if the square has not started yet.</summary>
    internal SpriteRenderer? Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        idTable = -1;
    }

    protected override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (Block)base.CloneFor(target, map);
        copy.spriteRenderer = null; // the copy takes its own display, never the original's
        return copy;
    }
}
