using System.Collections;
using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

/// <summary>One square of a piece.</summary>
public sealed partial class Block : Component
{
    /// <summary>Marks the leader square, whose cell anchors the piece; exactly one per piece, at its origin.</summary>
    public bool isLeader;

    /// <summary>The square lies on a free cell of its own board.</summary>
    public bool isHold;

    /// <summary>Id of the cell the square has claimed, -1 for none.</summary>
    public int idTable = -1;

    /// <summary>Colour id of the square's piece; -1 until the board creates the piece.</summary>
    public int idColorBlock = -1;

    /// <summary>The square's own sprite display, taken when the square starts.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The square's sprite display, taken on first use if the square has not started yet.</summary>
    internal SpriteRenderer? Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        // Made now, so that no reveal or turn during the match makes them.
        visibleFade ??= new ReusedSequence(HandleVisibleBlockPlayer, ready: 1);
        invisibleFade ??= new ReusedSequence(HandleInvisibleBlockPlayer, ready: 1);
        idTable = -1;
    }

    protected override Component CloneFor(GameObject target, CloneMap map)
    {
        var copy = (Block)base.CloneFor(target, map);
        copy.spriteRenderer = null; // the copy takes its own display, never the original's
        // and fades of its own, made with it: a copy first shown in play (the support board's, in the first turn)
        // makes none then.
        copy.visibleFade = new ReusedSequence(copy.HandleVisibleBlockPlayer, ready: 1);
        copy.invisibleFade = new ReusedSequence(copy.HandleInvisibleBlockPlayer, ready: 1);
        return copy;
    }

    /// <summary>Length of a fade, in real seconds.</summary>
    public const float FadeLength = 0.5f;

    /// <summary>Grey level of a dimmed square.</summary>
    public const float DimmedLevel = 0.6f;

    // The fade keeps drawing a little past its length so its last frame lands on the end value.
    private const float FadeTail = 0.1f;

    private ReusedSequence? visibleFade;
    private ReusedSequence? invisibleFade;

    /// <summary><see cref="HandleVisibleBlockPlayer"/> on an iterator reused from one reveal to the next.</summary>
    public ReusedSequence VisibleFade => visibleFade ??= new ReusedSequence(HandleVisibleBlockPlayer);

    /// <summary><see cref="HandleInvisibleBlockPlayer"/> on an iterator reused from one turn to the next.</summary>
    public ReusedSequence InvisibleFade => invisibleFade ??= new ReusedSequence(HandleInvisibleBlockPlayer);

    /// <summary>A new sequence that dims the square to grey 0.6 over 0.5 s of real time; the caller starts it.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator HandleInvisibleBlockPlayer() => Fade(1f, DimmedLevel);

    /// <summary>A new sequence that brings the square back to full brightness over 0.5 s of real time.</summary>
    /// <remarks>A run ends at <see cref="Wait.EndOfPass"/> and the iterator loops, so a <see cref="ReusedSequence"/> can start it again; only the sequence runner steps it.</remarks>
    public IEnumerator HandleVisibleBlockPlayer() => Fade(DimmedLevel, 1f);

    private IEnumerator Fade(float from, float to)
    {
        // Each pass is one run; a reused iterator starts the next pass at the top.
        while (true)
        {
            // Real time, so the fade finishes even while the game is frozen (time scale 0).
            var start = Runtime.Time.RealTime;
            while (true)
            {
                var elapsed = Runtime.Time.RealTime - start;
                if (elapsed > FadeLength + FadeTail)
                {
                    Tint(to); // a long frame must not leave the square short of its end value
                    break;
                }

                var t = (float)Math.Clamp(elapsed / FadeLength, 0.0, 1.0);
                Tint(from + (to - from) * t);
                yield return null;
            }

            yield return Wait.EndOfPass;
        }
    }

    private void Tint(float level)
    {
        if (Renderer is { } renderer)
            renderer.Color = new Color4(level, level, level, 1f);
    }
}
