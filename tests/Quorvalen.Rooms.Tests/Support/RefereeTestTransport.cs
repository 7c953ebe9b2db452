using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Referee;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>One way of reaching a service that referees matches, on a clock the test moves, so that the same
/// match tests run in memory, over SignalR and across servers sharing Redis.</summary>
public abstract class RefereeTestTransport : IDisposable
{
    /// <summary>No time-outs of silence: the test moves the clock by whole turns while its players say nothing.</summary>
    public static readonly RoomLimits Limits = RoomLimits.Default with { IdleTimeout = TimeSpan.Zero, HandshakeTimeout = TimeSpan.Zero };

    private readonly List<IDisposable> owned = [];

    protected RefereeTestTransport()
    {
        Referees = new MatchRefereeFactory(new MatchReferee(new SeededRandom(41)));
    }

    /// <summary>The service's clock.</summary>
    public FakeTimeProvider Time { get; } = new(DateTimeOffset.Parse("2030-01-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    public MatchRefereeFactory Referees { get; }

    /// <summary>Servers a player may be sent to.</summary>
    public virtual int Servers => 1;

    /// <summary>A greeted player on server <paramref name="server"/>, owned by the transport.</summary>
    public MatchPlayer Player(int server = 0)
    {
        var player = new MatchPlayer(Connect(server % Servers));
        owned.Add(player);
        player.Hello();
        return player;
    }

    /// <summary>Moves the service's clock on.</summary>
    public void Advance(TimeSpan by) => Time.Advance(by);

    public virtual void Dispose()
    {
        foreach (var item in Enumerable.Reverse(owned))
            item.Dispose();
        GC.SuppressFinalize(this);
    }

    protected abstract RawPeer Connect(int server);
}
