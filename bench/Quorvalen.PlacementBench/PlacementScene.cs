using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Scenes;

namespace Quorvalen.PlacementBench;

/// <summary>The least scene a placement run needs: a match controller, the catalogue and one board of 49 cells.</summary>
internal sealed class PlacementScene(Action<ResourceManager, GameObject> catalogue) : ISceneBuilder
{
    public string SceneName => GameScenes.GamePlay;

    public ParentTable Board { get; private set; } = null!;

    public void Build(GameRuntime runtime, Scene scene)
    {
        var manager = new GameObject(runtime, "GameManager").AddComponent(new GameManager { Enabled = false });
        var resources = new GameObject(runtime, "ResourceManager").AddComponent<ResourceManager>();
        var templates = new GameObject("Templates", resources.GameObject);
        templates.SetActive(false);
        catalogue(resources, templates);

        var board = new GameObject(runtime, "TablePlayer") { LocalPosition = new Vector3(-4.4f, 0f, 0f) };
        for (var id = 0; id < BoardModel.CellCount; id++)
        {
            var cell = new GameObject(id.ToString(CultureInfo.InvariantCulture), board) { Tag = Table.CellTag, LocalPosition = BoardLayout.CellOffset(id) };
            cell.AddComponent(new BoxCollider2D { Size = new Vector2(BoardLayout.CellContactSize, BoardLayout.CellContactSize) });
            cell.AddComponent<Table>();
        }

        Board = board.AddComponent<ParentTable>();
        manager.playerParentTable = Board;
    }
}
