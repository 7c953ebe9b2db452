/*
 * Checks that RoomService throttles its log of refused calls and reports how many it held back. A
 * session that has said Hello but joined no room submits batches of calls, a fake clock decides
 * when the next line may appear, and LineLogger keeps the formatted text for the asserts.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Core;

public sealed class RefusalLogTests
{
    [Fact]
    public void Refusals_are_logged_at_most_once_a_second_with_the_count_held_back()
    {
        var clock = new FakeTimeProvider();
        var logger = new LineLogger();
        using var service = new RoomService(RoomLimits.Default with { CallsPerSecond = 0, MessagesPerSecond = 0 }, logger: logger, time: clock);
        var handler = service.Open(new NullSink());
        handler.Hello(new HelloRequest { Version = "1.2" });
        var outsideRoom = Enumerable.Range(0, 256).Select(i => new WireCall { ViewId = 1, Name = "N", Args = [] }).ToArray();

        for (var i = 0; i < 100; i++)
            handler.Submit(new ClientBatch { Calls = outsideRoom });
        // The very first refusal is logged at once; the other 25,599 are only counted.
        Assert.Single(logger.Lines);

        clock.Advance(TimeSpan.FromSeconds(0.9));
        handler.Submit(new ClientBatch { Calls = outsideRoom });
        Assert.Single(logger.Lines);

        // This completes exactly one second since the first line, and one more refused call is
        // enough to bring the held count out.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        handler.Submit(new ClientBatch { Calls = [outsideRoom[0]] });
        Assert.Equal(2, logger.Lines.Count);
        // The sum is 25,600 from the loop plus 256 at 0.9 seconds, less the one already logged,
        // plus the one that triggers this line: 25,856.
        Assert.Contains((100 * 256) + 256 - 1 + 1 + " refused", logger.Lines[1], StringComparison.Ordinal);
    }

    private sealed class NullSink : IServerMessageSink
    {
        public void Deliver(ServerMessage message)
        {
        }

        public void Terminate()
        {
        }
    }

    private sealed class LineLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
