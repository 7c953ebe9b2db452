using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Scenes;

/// <summary>Builds the match scene: the player's board on the left, the opponent's on the right.</summary>
public sealed class GamePlaySceneBuilder : ISceneBuilder
{
    // World placement of the two boards (the view is 10 units high, about 17.8 wide at 16:9).
    private static readonly Vector3 PlayerBoardCenter = new(-4.4f, -0.55f, 0f);
    private static readonly Vector3 EnemyBoardCenter = new(4.4f, -0.55f, 0f);
    private const float BoardPanelSize = 7.5f;

    public string SceneName => GameScenes.GamePlay;

    public void Build(GameRuntime runtime, Scene scene)
    {
        runtime.Camera.Background = Theme.BackgroundBottom;

        var backdrop = new GameObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite { Name = "backdrop", Fill = Theme.Background, FillBottom = Theme.BackgroundBottom, Size = new Vector2(40, 12) },
            SortingOrder = -100,
        });

        BuildBoard("TablePlayer", PlayerBoardCenter, Theme.PanelPlayer, Theme.CellPlayer, isEnemy: false);
        BuildBoard("TableEnemy", EnemyBoardCenter, Theme.PanelEnemy, Theme.CellEnemy, isEnemy: true);
        BuildCanvas();
    }

    private static void BuildBoard(string name, Vector3 center, Color4 panel, Color4 cell, bool isEnemy)
    {
        var background = new GameObject(name + "Background") { LocalPosition = center };
        background.AddComponent(new SpriteRenderer
        {
            Sprite = Theme.RoundedPanel(name + "-panel", panel, Color4.Lerp(panel, Color4.Black, 0.3f), new Vector2(BoardPanelSize, BoardPanelSize), 0.06f),
            SortingOrder = -10,
        });

        var board = new GameObject(name) { LocalPosition = center };
        var cellSprite = Theme.Cell(name + "-cell", cell, BoardLayout.CellSize);
        for (var id = 0; id < BoardLayout.CellCount; id++)
        {
            var c = new GameObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture), board)
            {
                Tag = Table.CellTag,
                LocalPosition = BoardLayout.CellOffset(id),
            };
            c.AddComponent(new SpriteRenderer { Sprite = cellSprite, SortingOrder = 0 });
            c.AddComponent(new BoxCollider2D { Size = new Vector2(BoardLayout.CellContactSize, BoardLayout.CellContactSize) });
            c.AddComponent(new Table { isEnemy = isEnemy });
        }
    }

    private static void BuildCanvas()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        Label(canvasObject, "Title", "QUORVALEN", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(600, 60), 44, Theme.Accent);
        Label(canvasObject, "PlayerCaption", "YOUR BOARD", new Vector2(0.5f, 1f), new Vector2(-285, -88), new Vector2(420, 40), 26, Theme.AccentPlayer);
        Label(canvasObject, "EnemyCaption", "OPPONENT'S BOARD", new Vector2(0.5f, 1f), new Vector2(285, -88), new Vector2(420, 40), 26, Theme.AccentEnemy);
    }

    private static UIText Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color4 color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Anchor(anchor, position, size, new Vector2(0.5f, 1f));
        return o.AddComponent(new UIText { Text = text, FontSize = fontSize, Color = color });
    }
}
