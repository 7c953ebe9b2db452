using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Integration;

/// <summary>Two headless game instances in one process, each with its own store and room client, stepped in turn.</summary>
internal sealed class TwoGames
{
    public TwoGames(IRoomClient first, IRoomClient second, string firstName, string secondName, AutoPlaySettings? autoplay = null)
    {
        First = MatchScene.Open(p => Arrange(p, firstName, 1012, 4, 1), first, seed: 11, autoplay: autoplay);
        Second = MatchScene.Open(p => Arrange(p, secondName, 987, 2, 6), second, width: 1440, height: 900, seed: 23, autoplay: autoplay);
    }

    public MatchScene First { get; }

    public MatchScene Second { get; }

    /// <summary>
    /// Steps the games a frame at a time until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of
    /// game time pass. The second player starts once the first waits in its room, as two people starting the game
    /// moments apart do (started in the very same frame, both would open rooms of their own).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, Action? betweenFrames = null)
    {
        var frames = (int)(maxSeconds / First.Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            First.Host.Step();
            if (First.Runtime.Instances.Get<GameManager>() is not { statusGame: StatusGame.Nothing })
                Second.Host.Step();
            betweenFrames?.Invoke();
        }

        return condition();
    }

    /// <summary>Both end-of-match sequences have run.</summary>
    public bool BothEnded() => First.Gm.Result is not null && Second.Gm.Result is not null;

    public bool BothPlaying() => First.Gm.statusGame == StatusGame.Playing && Second.Gm.statusGame == StatusGame.Playing;

    public static Dictionary<string, object?> Report(MatchScene game)
    {
        var fields = new Dictionary<string, object?>();
        MatchReport.AddTo(fields, game.Runtime);
        return fields;
    }

    private static void Arrange(PlayerProfile p, string name, int elo, int win, int lose)
    {
        p.NamePlayer = name;
        p.Elo = elo;
        p.Win = win;
        p.Lose = lose;
    }
}
