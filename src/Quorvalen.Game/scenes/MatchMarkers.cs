using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// The four cell marker templates. Each has its own shape as well as its own colour (a ring, a diamond, a
/// filled target, a cross), so they read apart without colour, and all stay clear of the piece colours.
/// </summary>
public static class MatchMarkers
{
    /// <summary>Drawing orders: above the squares (5) and the support board (up to 13).</summary>
    public const int ChooseOrder = 20;
    public const int HelpOrder = 21;
    public const int RightOrder = 22;
    public const int WrongOrder = 23;

    private const float MarkerSize = 0.7f;
    private const float WrongSize = 0.5f;

    private static readonly Color4 ChooseColour = Color4.FromHex(0xFFF3C4);
    private static readonly Color4 HelpColour = Color4.FromHex(0x7CF5D6);
    private static readonly Color4 RightColour = Color4.FromHex(0xFF3366);
    private static readonly Color4 WrongColour = Color4.FromHex(0xD7DEEA);
    private static readonly Color4 Ink = Color4.FromHex(0x0B101C, 0.85f);

    /// <summary>Builds the templates under <paramref name="templatesRoot"/> and hands them to <paramref name="gm"/>.</summary>
    public static void Build(GameManager gm, GameObject templatesRoot)
    {
        gm.chooseObject = Template(templatesRoot, "ChooseMarker", ChooseOrder, new Sprite
        {
            Name = "marker-choose",
            Shape = SpriteShape.Ring,
            Fill = ChooseColour,
            Outline = Ink,
            OutlineWidth = 0.05f,
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.helpObject = Template(templatesRoot, "HelpMarker", HelpOrder, new Sprite
        {
            Name = "marker-help",
            Shape = SpriteShape.Diamond,
            Fill = HelpColour,
            Outline = Ink,
            OutlineWidth = 0.06f,
            Pattern = SpritePattern.Dot,
            PatternColor = Ink,
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.rightObject = Template(templatesRoot, "RightMarker", RightOrder, new Sprite
        {
            Name = "marker-right",
            Shape = SpriteShape.Circle,
            Fill = RightColour,
            Outline = Color4.White,
            OutlineWidth = 0.1f,
            Pattern = SpritePattern.Ring,
            PatternColor = Color4.FromHex(0xFFFFFF, 0.85f),
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.wrongObject = Template(templatesRoot, "WrongMarker", WrongOrder, new Sprite
        {
            Name = "marker-wrong",
            Shape = SpriteShape.Cross,
            Fill = WrongColour,
            Outline = Ink,
            OutlineWidth = 0.08f,
            Size = new Vector2(WrongSize, WrongSize),
        });
    }

    private static GameObject Template(GameObject root, string name, int order, Sprite sprite)
    {
        var o = new GameObject(name, root);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return o;
    }
}
