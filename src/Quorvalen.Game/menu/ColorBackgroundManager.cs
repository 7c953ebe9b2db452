using Quorvalen.Engine;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Menu;

/// <summary>Gives a scene's backgrounds one colour scheme, drawn when the scene starts.</summary>
public sealed class ColorBackgroundManager : Component
{
    public SpriteRenderer? mainBackground;
    public SpriteRenderer? subBackground1;
    public SpriteRenderer? subBackground2;

    /// <summary>Row i of both lists is one scheme; <see cref="subColor"/> has at least as many rows.</summary>
    public List<Color4> mainColor = [];
    public List<Color4> subColor = [];

    /// <summary>The row drawn at start, or -1 before.</summary>
    public int Scheme { get; private set; } = -1;

    protected override void Start()
    {
        if (mainColor.Count == 0 || subColor.Count < mainColor.Count)
        {
            Runtime.Log.Warning("ColorBackgroundManager: no colour scheme to draw from.");
            return;
        }

        Scheme = Runtime.RandomFor(RandomUse.Cosmetic).Range(0, mainColor.Count);
        if (mainBackground is not null)
            mainBackground.Color = mainColor[Scheme];
        if (subBackground1 is not null)
            subBackground1.Color = subColor[Scheme];
        if (subBackground2 is not null)
            subBackground2.Color = subColor[Scheme];
    }
}
