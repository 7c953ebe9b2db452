namespace Quorvalen.Game.Tests.Board.Support;

/// <summary>Two board games in one room: <see cref="Master"/> joined first, <see cref="Other"/> second.</summary>
public sealed class TwoDevices
{
    public TwoDevices(int seedMaster = 11, int seedOther = 22)
    {
        Master = BoardGame.Open(seedMaster);
        Other = BoardGame.Open(seedOther);
        Master.Client.Join(asMaster: true);
        FakeRoomClient.Link(Master.Client, Other.Client);
        Other.Client.Join(asMaster: false);
    }

    public BoardGame Master { get; }

    public BoardGame Other { get; }

    /// <summary>Steps both games frame by frame until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        var frames = (int)(seconds / Master.Host.FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Master.Host.Step();
            Other.Host.Step();
        }

        Assert.True(condition(), $"Not reached within {seconds} s: {what}");
    }

    /// <summary>Steps both games for <paramref name="seconds"/>.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Master.Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Master.Host.Step();
            Other.Host.Step();
        }
    }
}
