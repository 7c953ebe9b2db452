using System.Collections.Concurrent;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Redis;

namespace Quorvalen.Rooms.Tests.Redis;

/// <summary>What a server does with the numbered messages its channel brings, above all when some are missing.</summary>
public sealed class RedisInboxTests
{
    [Theory]
    [InlineData(new long[] { 1, 2, 3 }, false)]
    [InlineData(new long[] { 5, 6 }, false)]
    [InlineData(new long[] { 1, 3 }, true)]
    [InlineData(new long[] { 4, 2 }, true)]
    [InlineData(new long[] { 1, 1 }, true)]
    public void A_gap_in_the_numbers_closes_the_players_in_rooms_with_a_cause(long[] numbers, bool closes)
    {
        var (inbox, seated, lobby, closed) = Inbox();

        foreach (var number in numbers)
            inbox.Receive(Envelope(number, seated.Id, 'E', "2"));

        Assert.Equal(numbers.Length, ((Sink)seated.Sink).Messages.Count(m => m.Kind == ServerMessageKind.PlayerEntered));
        Assert.Equal(closes ? [(seated.Id, ErrorCodes.MessageSequenceBroken)] : [], closed);
        Assert.Empty(((Sink)lobby.Sink).Messages);
    }

    [Fact]
    public void After_Redis_came_back_the_next_number_starts_the_count_again()
    {
        var (inbox, seated, _, closed) = Inbox();
        inbox.Receive(Envelope(41, seated.Id, 'E', "2"));

        inbox.Restart();
        inbox.Receive(Envelope(1, seated.Id, 'L', "2"));

        Assert.Empty(closed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3:1")]
    [InlineData("1:s1:1")]
    [InlineData("1:s1:1x:c1")]
    [InlineData("x:1")]
    [InlineData("99:short")]
    public void Unreadable_messages_are_dropped_without_harm(string bytes)
    {
        var (inbox, seated, _, closed) = Inbox();

        inbox.Receive(Encoding.UTF8.GetBytes(bytes));
        inbox.Receive(Envelope(1, seated.Id, 'E', "not a number"));

        Assert.Empty(((Sink)seated.Sink).Messages);
        Assert.Empty(closed);
    }

    private static (RedisInbox Inbox, PlayerSession Seated, PlayerSession Lobby, List<(string, string)> Closed) Inbox()
    {
        var players = new ConcurrentDictionary<string, PlayerSession>(StringComparer.Ordinal);
        var seated = new PlayerSession("c1", "1.2", new Sink()) { RoomName = "r", Actor = 1 };
        var lobby = new PlayerSession("c2", "1.2", new Sink());
        players[seated.Id] = seated;
        players[lobby.Id] = lobby;
        var closed = new List<(string, string)>();
        var inbox = new RedisInbox(players, NullLogger.Instance, (id, code, _) => closed.Add((id, code)));
        return (inbox, seated, lobby, closed);
    }

    private static byte[] Envelope(long seq, string connection, char kind, params string[] fields)
    {
        static string Field(string s) => Encoding.UTF8.GetByteCount(s) + ":" + s;
        return Encoding.UTF8.GetBytes(Field("s") + Field(seq.ToString(System.Globalization.CultureInfo.InvariantCulture)) + Field(connection) + Field(kind.ToString()) + string.Concat(fields.Select(Field)));
    }

    private sealed class Sink : IServerMessageSink
    {
        public List<ServerMessage> Messages { get; } = [];

        public void Deliver(ServerMessage message) => Messages.Add(message);

        public void Terminate()
        {
        }
    }
}
