/*
 * Checks that the random streams of a run repeat from its seed and do not disturb one another.
 * Sequences are compared as arrays of numbers taken through Draws, which moves its source on, so
 * the number and order of draws within a test matter.
 */
namespace Quorvalen.Engine.Tests;

public class RandomStreamTests
{
    private static int[] Draws(RandomSource random, int count) => [.. Enumerable.Range(0, count).Select(_ => random.Range(0, 1000))];

    [Fact]
    public void StreamZero_IsTheRunsOwnSource_SeededAsBefore()
    {
        var runtime = new GameRuntime(seed: 42);

        Assert.Same(runtime.Random, runtime.RandomStream(0));
        Assert.Equal(Draws(new RandomSource(42), 20), Draws(runtime.RandomStream(0), 20));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-3)]
    public void EachStream_RepeatsFromTheSeed_WhateverTheOthersDraw(int seed)
    {
        var quiet = new GameRuntime(seed: seed);
        var busy = new GameRuntime(seed: seed);
        Draws(busy.RandomStream(0), 50);
        Draws(busy.RandomStream(2), 50);

        Assert.Same(busy.RandomStream(1), busy.RandomStream(1));
        Assert.Equal(Draws(quiet.RandomStream(1), 30), Draws(busy.RandomStream(1), 30));
        // Stream 0 has already given 50 numbers, so its next 30 must be numbers 50 to 79 of a
        // fresh source. The 50 draws from stream 2 must not have moved it.
        Assert.Equal(Draws(new RandomSource(seed), 80)[50..], Draws(busy.RandomStream(0), 30));
    }

    [Fact]
    public void Streams_OfOneSeed_AndOneStream_OfNearbySeeds_AllDiffer()
    {
        var sequences = new List<int[]>();
        for (var seed = 0; seed < 4; seed++)
        {
            // Four seeds by four streams give 16 sequences. A derivation that only added the two
            // would fail, as seed 0 with stream 1 would equal seed 1 with stream 0.
            for (var stream = 0; stream < 4; stream++)
                sequences.Add(Draws(new RandomSource(RandomSource.DeriveSeed(seed, stream)), 8));
        }

        for (var i = 0; i < sequences.Count; i++)
        {
            for (var j = i + 1; j < sequences.Count; j++)
                Assert.NotEqual(sequences[i], sequences[j]);
        }
    }
}
