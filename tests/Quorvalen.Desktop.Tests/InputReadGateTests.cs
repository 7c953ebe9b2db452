using Quorvalen.Desktop.Input;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// The gate against reading everything every frame, over random arrivals: raylib's events (read at the end of a frame,
/// or by a present, into edges the next pump takes) and the watcher's (taken by the pump). Every event must reach the
/// game once, in the same frame as when everything is read, while quiet frames take nothing.
/// </summary>
public sealed class InputReadGateTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryEventArrivesOnceAndAsSoon_AndQuietFramesTakeNothing(int seed)
    {
        var random = new Random(seed);
        var gate = new InputReadGate();
        List<int> socket = [], edges = [], watcher = [];
        List<int> allSocket = [], allEdges = [], allWatcher = [];
        var next = 0;
        var quietPumps = 0;
        for (var frame = 0; frame < 3000; frame++)
        {
            // Long quiet stretches between bursts, as in a match where nobody acts.
            var busy = frame % 200 < 20;
            Arrive(busy, random, ref next, socket, allSocket, watcher, allWatcher);

            var taken = new List<int>();
            if (gate.ReadSincePump || watcher.Count > 0)
            {
                if (gate.ReadSincePump)
                    taken.AddRange(edges);
                taken.AddRange(watcher);
                watcher.Clear();
                gate.Pumped(held: false);
                if (!busy)
                    quietPumps++;
            }

            var expected = new List<int>(allEdges);
            expected.AddRange(allWatcher);
            allWatcher.Clear();
            Assert.Equal(expected, taken);

            Arrive(busy, random, ref next, socket, allSocket, watcher, allWatcher);
            var presented = busy && random.Next(3) == 0;
            if (presented || socket.Count > 0)
            {
                edges = [.. socket];
                socket.Clear();
                gate.Read();
            }

            allEdges = [.. allSocket];
            allSocket.Clear();
        }

        // Only the first quiet frame after a burst takes what its last read found.
        Assert.True(quietPumps <= 15, $"{quietPumps} pumps in quiet frames");
    }

    private static void Arrive(bool busy, Random random, ref int next, List<int> socket, List<int> allSocket, List<int> watcher, List<int> allWatcher)
    {
        if (busy && random.Next(3) == 0)
        {
            socket.Add(next);
            allSocket.Add(next++);
        }

        if (busy && random.Next(4) == 0)
        {
            watcher.Add(next);
            allWatcher.Add(next++);
        }
    }
}
