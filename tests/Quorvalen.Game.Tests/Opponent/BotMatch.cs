using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Tests.Match;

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

    public IReadOnlyList<Table> EnemyCells => Scene.Runtime.Instances.Get<ParentTableEnemy>()!.listTable;

    /// <summary>Opens the scene (one frame run, not in a room yet). With <paramref name="join"/> it joins the room alone.</summary>
    public static BotMatch Open(int seed = 7, Action<PlayerProfile>? arrange = null, bool join = true, double frameTime = 1.0 / 60.0, AutoPlaySettings? autoplay = null, ISettingsStore? store = null)
    {
        var client = new FakeRoomClient { InRoom = false };
        var scene = MatchScene.Open(arrange, client, seed: seed, autoplay: autoplay, store: store);
        scene.Host.FrameTime = frameTime;
        scene.Host.Step();
        var match = new BotMatch(scene, client);
        if (join)
            match.Join();
        return match;
    }

    public void Join()
    {
        Client.Join(asMaster: true);
    }

    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        Assert.True(Host.RunUntil(condition, seconds), $"Not reached within {seconds} s: {what}");
    }

    /// <summary>Runs until play has begun against the bot.</summary>
    public void RunUntilPlaying() => RunUntil(() => Gm.statusGame == StatusGame.Playing, 90, "play against the bot");

    /// <summary>
    /// Ends the player's running turn as the END TURN control does and runs until the turn has passed to the bot;
    /// the bot's turn opens in the next frame, so a test may stage the board now.
    /// </summary>
    public void StartBotTurn()
    {
        RunUntil(() => Gm.turnGame == TurnGame.YourTurn && Gm.statusTurnGame == StatusTurnGame.Choosing, 20, "the player's choosing phase");
        Gm.SetEndTurnDuringYourTurn();
        RunUntil(() => Gm.turnGame == TurnGame.OpponentTurn, 10, "the hand-over to the bot");
    }

    /// <summary>
    /// Runs the bot's turn until its choosing ends, and returns the picks in the order they appeared on the
    /// player's board: the cell, whether it was a help, and the game time of the frame.
    /// </summary>
    public List<(int Cell, bool Help, double At)> RunBotPicks(double seconds = 20)
    {
        var picks = new List<(int, bool, double)>();
        var chosen = new HashSet<int>(PlayerCells.Where(c => c.chooseGO is not null).Select(c => c.id));
        var helped = new HashSet<int>(PlayerCells.Where(c => c.helpGO is not null).Select(c => c.id));
        var frames = (int)(seconds / Host.FrameTime);
        for (var i = 0; i < frames && Gm.statusTurnGame != StatusTurnGame.End; i++)
        {
            Host.Step();
            foreach (var cell in PlayerCells)
            {
                if (cell.chooseGO is not null && chosen.Add(cell.id) && !helped.Contains(cell.id))
                    picks.Add((cell.id, false, Scene.Runtime.Time.Time));
                if (cell.helpGO is not null && helped.Add(cell.id))
                    picks.Add((cell.id, true, Scene.Runtime.Time.Time));
            }
        }

        Assert.Equal(StatusTurnGame.End, Gm.statusTurnGame);
        return picks;
    }

    /// <summary>Runs until the bot's end of turn has handed the turn back (or ended the match).</summary>
    public void RunUntilTurnBack() =>
        RunUntil(() => Gm.turnGame == TurnGame.YourTurn || Gm.statusGame == StatusGame.EndGame, 10, "the bot's hand-over");

    /// <summary>Marks <paramref name="cell"/> as played before this turn, a hit or a miss, as an earlier end of turn leaves it.</summary>
    public void Played(Table cell)
    {
        cell.isChoosed = true;
        if (cell.idColorBlock == -1)
            cell.PlaceWrongMarker();
        else
            cell.isChoosedRight = true;
    }

    /// <summary>The player's cells of the piece of index <paramref name="k"/> (0 is the two-square piece), in board order.</summary>
    public List<Table> PieceCells(int k) =>
        PlayerCells.Where(c => c.idColorBlock == Gm.playerParentTable!.listIDColorBlock[k]).ToList();
}
