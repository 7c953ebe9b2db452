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
    // turn's picks and helps on each board, every hit and every miss on either board.
    private const int ChooseMarkersMade = 2 * (GameManager.MovesPerTurn + MatchHelps.MaxHelpPerMatch);
    private const int HelpMarkersMade = 2 * MatchHelps.MaxHelpPerMatch;
    private const int RightMarkersMade = 2 * BoardModel.CoveredCells;
    private const int WrongMarkersMade = 2 * (BoardModel.CellCount - BoardModel.CoveredCells);

    /// <summary>Builds the templates and their pool under <paramref name="templatesRoot"/>.</summary>
    public static CellMarkers Build(GameObject templatesRoot)
    {
        var choose = Template(templatesRoot, "ChooseMarker", DrawOrder.ChooseMarker, Look("marker-choose", SpriteShape.Ring, Theme.ChooseMarker, Theme.MarkerInk, 0.05f));
        var help = Template(templatesRoot, "HelpMarker", DrawOrder.HelpMarker, Look("marker-help", SpriteShape.Diamond, Theme.HelpMarker, Theme.MarkerInk, 0.06f) with
        {
            Pattern = SpritePattern.Dot,
            PatternColor = Theme.MarkerInk,
        });
        var right = Template(templatesRoot, "RightMarker", DrawOrder.RightMarker, Look("marker-right", SpriteShape.Circle, Theme.RightMarker, Color4.White, 0.1f) with
        {
            Pattern = SpritePattern.Ring,
            PatternColor = Color4.FromHex(0xFFFFFF, 0.85f),
        });
        var wrong = Template(templatesRoot, "WrongMarker", DrawOrder.WrongMarker, Look("marker-wrong", SpriteShape.Cross, Theme.WrongMarker, Theme.MarkerInk, 0.08f, WrongSize));

        var pool = new MarkerPool(templatesRoot);
        pool.Fill(choose, ChooseMarkersMade);
        pool.Fill(help, HelpMarkersMade);
        pool.Fill(right, RightMarkersMade);
        pool.Fill(wrong, WrongMarkersMade);
        return new CellMarkers(choose, help, right, wrong, pool);
    }

    // Every marker has a shape of its own, outlined in its ink, as large as a marker is.
    private static Sprite Look(string name, SpriteShape shape, Color4 fill, Color4 outline, float outlineWidth, float size = MarkerSize) => new()
    {
        Name = name,
        Shape = shape,
        Fill = fill,
        Outline = outline,
        OutlineWidth = outlineWidth,
        Size = new Vector2(size, size),
    };

    private static GameObject Template(GameObject root, string name, int order, Sprite sprite)
    {
        var o = new GameObject(name, root);
        o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        return o;
    }
}
