using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Scenes;

/// <summary>
/// The four cell marker templates. Each has its own shape as well as its own colour (a ring, a diamond, a
/// filled target, a cross), so they read apart without colour, and all stay clear of the piece colours.
/// </summary>
public static class MatchMarkers
{
    private const float MarkerSize = 0.7f;
    private const float WrongSize = 0.5f;

    // Markers made with the scene, enough for a whole match on both boards, so no pick or reveal makes one: a few
    // turn's picks and helps on each board, every hit of the opponent's board, every miss on either board.
    private const int ChooseMarkersMade = 2 * (GameManager.MovesPerTurn + GameManager.MaxHelpPerMatch);
    private const int HelpMarkersMade = 2 * GameManager.MaxHelpPerMatch;
    private const int RightMarkersMade = BoardModel.CoveredCells;
    private const int WrongMarkersMade = 2 * (BoardModel.CellCount - BoardModel.CoveredCells);

    /// <summary>Builds the templates under <paramref name="templatesRoot"/> and hands them to <paramref name="gm"/>.</summary>
    public static void Build(GameManager gm, GameObject templatesRoot)
    {
        gm.chooseObject = Template(templatesRoot, "ChooseMarker", DrawOrder.ChooseMarker, new Sprite
        {
            Name = "marker-choose",
            Shape = SpriteShape.Ring,
            Fill = Theme.ChooseMarker,
            Outline = Theme.MarkerInk,
            OutlineWidth = 0.05f,
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.helpObject = Template(templatesRoot, "HelpMarker", DrawOrder.HelpMarker, new Sprite
        {
            Name = "marker-help",
            Shape = SpriteShape.Diamond,
            Fill = Theme.HelpMarker,
            Outline = Theme.MarkerInk,
            OutlineWidth = 0.06f,
            Pattern = SpritePattern.Dot,
            PatternColor = Theme.MarkerInk,
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.rightObject = Template(templatesRoot, "RightMarker", DrawOrder.RightMarker, new Sprite
        {
            Name = "marker-right",
            Shape = SpriteShape.Circle,
            Fill = Theme.RightMarker,
            Outline = Color4.White,
            OutlineWidth = 0.1f,
            Pattern = SpritePattern.Ring,
            PatternColor = Color4.FromHex(0xFFFFFF, 0.85f),
            Size = new Vector2(MarkerSize, MarkerSize),
        });
        gm.wrongObject = Template(templatesRoot, "WrongMarker", DrawOrder.WrongMarker, new Sprite
        {
            Name = "marker-wrong",
            Shape = SpriteShape.Cross,
            Fill = Theme.WrongMarker,
            Outline = Theme.MarkerInk,
            OutlineWidth = 0.08f,
            Size = new Vector2(WrongSize, WrongSize),
        });

        var pool = new MarkerPool(templatesRoot);
        pool.Fill(gm.chooseObject, ChooseMarkersMade);
        pool.Fill(gm.helpObject, HelpMarkersMade);
        pool.Fill(gm.rightObject, RightMarkersMade);
        pool.Fill(gm.wrongObject, WrongMarkersMade);
        gm.markerPool = pool;
    }

    private static GameObject Template(GameObject root, string name, int order, Sprite sprite)
    {
        var o = new GameObject(name, root);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return o;
    }
}
