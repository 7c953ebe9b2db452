using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Game.Tests.Integration;

/// <summary>
/// A frame keeps its last draw list when nothing drawn has changed. Over a whole match of the real scenes (searching,
/// banners, picks, reveals, fades, timers, the end panel, the menu and the next match), the list each frame keeps or
/// builds is the one a build from scratch gives.
/// </summary>
public class KeptDrawListMatchTests
{
    [Fact]
    public void OverAWholeMatchAndBackToTheNextOne_EveryFramesListIsTheOneAFullBuildGives()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { LookAtResultSeconds = 5 });
        games.First.Runtime.BuildsDrawList = true;
        games.Second.Runtime.BuildsDrawList = true;
        var versions = new long[2];
        var frames = 0;
        var kept = 0;
        void CheckBoth()
        {
            frames++;
            kept += Check(games.First.Runtime, ref versions[0]) + Check(games.Second.Runtime, ref versions[1]);
        }

        Assert.True(games.RunUntil(games.BothEnded, 1200, CheckBoth), "the match ends");
        var first = games.First.Gm;
        Assert.True(games.RunUntil(() => games.First.Runtime.Instances.Get<GameManager>() is { } gm && gm != first && gm.numberTurnGame >= 2, 240, CheckBoth),
            "turns of a second match");
        // Most frames of a match change nothing drawn (a waiting turn, a still board): the keeping is taken.
        Assert.True(kept > frames / 2, $"only {kept} of {2 * frames} frames kept their list");
    }

    // Returns 1 when the frame kept the list it had.
    private static int Check(GameRuntime rt, ref long version)
    {
        // The second game starts a little later: before its first frame it has no list yet.
        if (rt.Time.FrameCount == 0)
            return 0;
        var keptList = rt.DrawListVersion == version;
        var list = rt.DrawList.ToList();
        rt.RebuildDrawList(evenIfUnchanged: true);
        version = rt.DrawListVersion;
        var full = rt.DrawList;
        Assert.Equal(full.Count, list.Count);
        for (var i = 0; i < full.Count; i++)
        {
            if (!list[i].Equals(full[i]))
                Assert.Fail($"frame {rt.Time.FrameCount} of {rt.Scenes.Active.Name}: item {i} ({full[i].Kind} {full[i].Sprite?.Name} '{full[i].Text}') kept as {list[i].Color} {list[i].Center} {list[i].Rect}, a full build makes {full[i].Color} {full[i].Center} {full[i].Rect}");
        }

        return keptList ? 1 : 0;
    }
}
