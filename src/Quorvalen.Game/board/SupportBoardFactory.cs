using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Board;

/// <summary>
/// Builds the support board: a small display of the player's own pieces during their turn. Child 0 is its
/// panel, child 1 holds the 49 cell markers (marker i at child i); the board adds the piece copies after them.
/// </summary>
public static class SupportBoardFactory
{
    /// <summary>
    /// Creates the support board, hidden, under <paramref name="parent"/> at world <paramref name="position"/>,
    /// shown at <paramref name="scale"/> times the size of a board. Its local grid is the board's grid.
    /// </summary>
    public static GameObject Create(GameObject parent, Vector3 position, float scale)
    {
        var root = new GameObject("SupportTable", parent);
        root.Position = position;
        root.LocalScale = new Vector3(scale, scale, 1f);

        var panelSize = BoardModel.Side * BoardLayout.CellPitch + 0.5f;
        var panel = new GameObject("Panel", root);
        panel.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite
            {
                Name = "support-panel",
                Shape = SpriteShape.RoundedRectangle,
                Fill = Theme.SupportPanelTop,
                FillBottom = Theme.SupportPanelBottom,
                Outline = Theme.AccentPlayer.WithAlpha(0.55f),
                OutlineWidth = 0.012f,
                Roundness = 0.07f,
                Size = new Vector2(panelSize, panelSize),
            },
            SortingOrder = DrawOrder.SupportPanel,
        });

        var markers = new GameObject("Markers", root);
        var markerSprite = new Sprite
        {
            Name = "support-marker",
            Shape = SpriteShape.RoundedRectangle,
            Fill = Theme.SupportMarker,
            FillBottom = Color4.Lerp(Theme.SupportMarker, Color4.Black, 0.25f),
            Outline = Color4.FromHex(0xFFFFFF, 0.12f),
            OutlineWidth = 0.05f,
            Roundness = 0.3f,
            Size = new Vector2(BoardLayout.CellSize, BoardLayout.CellSize),
        };
        for (var id = 0; id < BoardModel.CellCount; id++)
        {
            var marker = new GameObject(id.ToString(CultureInfo.InvariantCulture), markers) { LocalPosition = BoardLayout.CellOffset(id) };
            marker.AddComponent(new SpriteRenderer { Sprite = markerSprite, SortingOrder = DrawOrder.SupportMarker });
        }

        root.SetActive(false);
        return root;
    }
}
