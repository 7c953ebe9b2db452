using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Tests.MatchController;

namespace Quorvalen.Game.Tests.Opponent;

/// <summary>The real match scene, alone in its room as master client, so that the bot comes.</summary>
internal sealed class BotMatch
{
    private BotMatch(MatchScene scene, FakeRoomClient client)
    {
        Scene = scene;
        Client = client;
    }

    public MatchScene Scene { get; }

    public FakeRoomClient Client { get; }

    public HeadlessHost Host => Scene.Host;

    public GameManager Gm => Scene.Gm;

    public IReadOnlyList<Table> PlayerCells => Gm.playerParentTable!.listTable;

    public IReadOnlyList<Table> EnemyCells => ParentTableEnemy.Instance!.listTable;

    /// <summary>Opens the scene (one frame run, not in a room yet). With <paramref name="join"/> it joins the room alone.</summary>
    public static BotMatch Open(int seed = 7, Action<PlayerProfile>? arrange = null, bool join = true, double frameTime = 1.0 / 60.0)
    {
        var client = new FakeRoomClient { InRoom = false };
        var scene = MatchScene.Open(arrange, client, seed: seed);
        scene.Host.FrameTime = frameTime;
        scene.Host.Step();
        var match = new BotMatch(scene, client);
        if (join)
            match.Join();
        return match;
    }

    public void Join()
    {
        Scene.Runtime.MakeCurrent();
        Client.Join(asMaster: true);
    }

    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        Scene.Runtime.MakeCurrent();
        Assert.True(Host.RunUntil(condition, seconds), $"Not reached within {seconds} s: {what}");
    }

    /// <summary>Runs until play has begun against the bot.</summary>
    public void RunUntilPlaying() => RunUntil(() => Gm.statusGame == StatusGame.Playing, 90, "play against the bot");

    public static int Marked(IEnumerable<Table> cells, Func<Table, bool> which) => cells.Count(which);
}
