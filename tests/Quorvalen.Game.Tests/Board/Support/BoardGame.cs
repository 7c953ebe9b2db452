using Quorvalen.Engine;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Board.Support;

/// <summary>
/// The real match scene for board tests, with the match controller's own frame switched off so that only the
/// boards move the match on; one engine with a <see cref="FakeRoomClient"/>, not yet in a room.
/// </summary>
public sealed class BoardGame
{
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

    /// <summary>The hidden bot board; shown only when a test shows it.</summary>
    public ParentTable BotBoard { get; private set; } = null!;

    /// <summary>Opens the scene. <paramref name="catalogue"/> replaces the standard templates (it gets the catalogue and a fresh templates' root).</summary>
    public static BoardGame Open(int seed = 1, double frameTime = 1.0 / 60.0, Action<ResourceManager, GameObject>? catalogue = null)
    {
        var runtime = new GameRuntime(seed: seed);
        var client = new FakeRoomClient { InRoom = false, IsMasterClient = false };
        runtime.Services.SetRoomClient(client);
        runtime.AddDispatcher(client);
        var host = new HeadlessHost(runtime, frameTime);
        var game = new BoardGame(host, client);
        var real = new GamePlaySceneBuilder();
        runtime.Scenes.Register(new DelegateScene(GameScenes.GamePlay, (rt, scene) =>
        {
            real.Build(rt, scene);
            game.Adopt(scene, catalogue);
        }));
        runtime.LoadSceneNow(GameScenes.GamePlay);
        host.Step();
        return game;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if it does not within <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        Assert.True(Host.RunUntil(condition, seconds), $"Not reached within {seconds} s: {what}");
    }

    /// <summary>Joins the room alone as master client and waits for an accepted layout.</summary>
    public void JoinAndPlace(double seconds = 40)
    {
        Client.Join(asMaster: true);
        RunUntil(() => Board.isFinishHoldAllBlock, seconds, "an accepted layout");
    }

    private void Adopt(Scene scene, Action<ResourceManager, GameObject>? catalogue)
    {
        var gmObject = scene.FindByName("GameManager") ?? throw new InvalidOperationException("No match controller in the scene.");
        Manager = gmObject.GetComponent<GameManager>()!;
        Manager.Enabled = false;
        Board = Manager.playerParentTable!;
        SupportTable = Board.supportTable!;
        Enemy = (scene.FindByName("TableEnemy") ?? throw new InvalidOperationException("No opponent board.")).GetComponent<ParentTableEnemy>()!;
        BotBoard = Manager.tableBot!.GetComponent<ParentTable>()!;
        Resources = (scene.FindByName("ResourceManager") ?? throw new InvalidOperationException("No catalogue.")).GetComponent<ResourceManager>()!;
        if (catalogue is not null)
        {
            var templates = new GameObject(Manager.Runtime, "TestTemplates");
            templates.SetActive(false);
            catalogue(Resources, templates);
        }
    }
}
