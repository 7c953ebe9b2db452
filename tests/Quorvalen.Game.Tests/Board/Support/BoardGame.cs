using System.Globalization;
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Board.Support;

/// <summary>
/// A small headless match scene for board tests: a match controller (its own frame switched off), the piece
/// catalogue, the player's board with its networking view and support board, the opponent board and,
/// optionally, a hidden bot board; all in one engine with a <see cref="FakeRoomClient"/>.
/// </summary>
public sealed class BoardGame
{
    public static readonly Vector3 PlayerBoardCenter = new(-4.4f, 0f, 0f);
    public static readonly Vector3 EnemyBoardCenter = new(4.4f, 0f, 0f);
    public static readonly Vector3 BotBoardCenter = new(0f, -30f, 0f);

    private BoardGame(HeadlessHost host, FakeRoomClient client)
    {
        Host = host;
        Client = client;
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public FakeRoomClient Client { get; }

    public GameManager Manager { get; private set; } = null!;

    public ResourceManager Resources { get; private set; } = null!;

    public ParentTable Board { get; private set; } = null!;

    public ParentTableEnemy Enemy { get; private set; } = null!;

    public GameObject SupportTable { get; private set; } = null!;

    public ParentTable? BotBoard { get; private set; }

    /// <summary>Opens the scene. <paramref name="catalogue"/> replaces the standard templates (it gets the catalogue and the templates' root).</summary>
    public static BoardGame Open(int seed = 1, double frameTime = 1.0 / 60.0, Action<ResourceManager, GameObject>? catalogue = null, bool withBotBoard = false)
    {
        var runtime = new GameRuntime(seed: seed);
        var client = new FakeRoomClient { InRoom = false, IsMasterClient = false };
        runtime.Services.Set<IRoomClient>(client);
        runtime.AddDispatcher(client);
        var host = new HeadlessHost(runtime, frameTime);
        var game = new BoardGame(host, client);
        runtime.Scenes.Register(new DelegateScene(GameScenes.GamePlay, (_, _) => game.Build(catalogue, withBotBoard)));
        runtime.LoadSceneNow(GameScenes.GamePlay);
        host.Step();
        return game;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if it does not within <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        Runtime.MakeCurrent();
        Assert.True(Host.RunUntil(condition, seconds), $"Not reached within {seconds} s: {what}");
    }

    /// <summary>Joins the room alone as master client and waits for an accepted layout.</summary>
    public void JoinAndPlace(double seconds = 40)
    {
        Runtime.MakeCurrent();
        Client.Join(asMaster: true);
        RunUntil(() => Board.isFinishHoldAllBlock, seconds, "an accepted layout");
    }

    private void Build(Action<ResourceManager, GameObject>? catalogue, bool withBotBoard)
    {
        var managerObject = new GameObject("GameManager");
        Manager = managerObject.AddComponent(new GameManager { Enabled = false });

        var resourcesObject = new GameObject("ResourceManager");
        Resources = resourcesObject.AddComponent<ResourceManager>();
        var templates = new GameObject("Templates", resourcesObject);
        templates.SetActive(false);
        (catalogue ?? PieceCatalog.Populate)(Resources, templates);

        var boardObject = BuildCells("TablePlayer", PlayerBoardCenter, isEnemy: false);
        boardObject.AddComponent(new NetworkView { viewId = ViewIds.PlayerBoard });
        Board = boardObject.AddComponent<ParentTable>();
        SupportTable = SupportBoardFactory.Create(null, PlayerBoardCenter, 1f);
        Board.supportTable = SupportTable;

        Enemy = BuildCells("TableEnemy", EnemyBoardCenter, isEnemy: true).AddComponent<ParentTableEnemy>();

        if (withBotBoard)
        {
            var bot = BuildCells("TableBot", BotBoardCenter, isEnemy: false);
            BotBoard = bot.AddComponent(new ParentTable { isBot = true });
            bot.SetActive(false);
            Manager.tableBot = bot;
        }

        Manager.playerParentTable = Board;
    }

    private static GameObject BuildCells(string name, Vector3 center, bool isEnemy)
    {
        var board = new GameObject(name) { LocalPosition = center };
        for (var id = 0; id < BoardLayout.CellCount; id++)
        {
            var cell = new GameObject(id.ToString(CultureInfo.InvariantCulture), board)
            {
                Tag = Table.CellTag,
                LocalPosition = BoardLayout.CellOffset(id),
            };
            cell.AddComponent(new BoxCollider2D { Size = new Vector2(BoardLayout.CellContactSize, BoardLayout.CellContactSize) });
            cell.AddComponent(new Table { isEnemy = isEnemy });
        }

        return board;
    }
}
