using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.SignalR;

public sealed class MemoryTrimmerTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    /// <summary>Each step: the most sockets since the last look, those open at the look, and the bytes received in the
    /// interval before it. Returns after which steps memory was given back.</summary>
    private static List<int> Run(params (int Peak, int Sockets, long Bytes)[] steps)
    {
        var clock = new FakeTimeProvider();
        var step = -1;
        long received = 0;
        var trims = new List<int>();
        using var trimmer = new MemoryTrimmer(clock, Interval, () => step < 0
            ? new LoadSample(0, 0, 0)
            : new LoadSample(steps[step].Peak, steps[step].Sockets, received), () => trims.Add(step), NullLogger.Instance);
        for (step = 0; step < steps.Length; step++)
        {
            received += steps[step].Bytes;
            // The timer on the test's clock makes the look.
            clock.Advance(Interval);
        }
        return trims;
    }

    [Fact]
    public void A_steady_load_is_left_alone()
    {
        Assert.Empty(Run([.. Enumerable.Repeat((1000, 1000, 50L << 20), 10)]));
        // Growing load neither.
        Assert.Empty(Run([.. Enumerable.Range(1, 10).Select(i => (i * 500, i * 500, i * (10L << 20)))]));
    }

    [Fact]
    public void Memory_is_given_back_once_when_the_sockets_fall_by_half()
    {
        // 21,000 sockets at once for a few seconds, between two looks: the peak counts though no look saw it.
        var trims = Run((10, 10, 0), (11_000, 10, 0), (10, 10, 0), (10, 10, 0), (12, 12, 0));

        Assert.Equal([1], trims);
    }

    [Fact]
    public void A_small_server_losing_a_few_players_is_not_stopped_for_it()
    {
        Assert.Empty(Run((60, 60, 0), (60, 2, 0), (2, 2, 0)));
    }

    [Fact]
    public void Memory_is_given_back_when_the_bytes_received_fall_to_a_quarter()
    {
        // Sixty flooders on few sockets: the sockets hardly change, the bytes do.
        var trims = Run((70, 70, 400L << 20), (70, 70, 400L << 20), (70, 70, 1L << 20), (70, 70, 1L << 20), (70, 70, 90L << 20), (70, 70, 95L << 20));

        Assert.Equal([2], trims);
    }

    [Fact]
    public void A_trickle_that_stops_is_no_fall()
    {
        Assert.Empty(Run((2, 2, 200_000), (2, 2, 0), (2, 2, 0)));
    }
}
