/*
 * Checks the argument-list pool from the caller's side. Lists are rented by length or with values,
 * returned, and then expected back as the same objects for a later call of equal length. Each test
 * builds its own pool, so nothing carries over between them.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Tests.Net;

public class RemoteCallArgsPoolTests
{
    [Fact]
    public void ListsOfEachLength_ComeBackEmptied_AndServeTheNextCallOfTheirLength_WhateverCameBackBetween()
    {
        var pool = new RemoteCallArgsPool();
        pool.Reserve(3, 1);
        var pair = pool.Rent([RemoteCallArg.Int(1), RemoteCallArg.Text("a")]);
        var triple = pool.Rent([RemoteCallArg.Int(7), RemoteCallArg.Int(8), RemoteCallArg.Int(9)]);
        Assert.Equal((2, "a"), (pair.Count, pair.GetText(1)));
        Assert.Equal((3, 9), (triple.Count, triple.GetInt(2)));
        pool.Return(pair);
        pool.Return(triple);
        // A returned list reads as empty: a late reader fails instead of reading another call's values.
        Assert.Equal(0, pair.Count);

        // A rental of a third length comes between the returns and the reuse, so the later matches
        // cannot rest on plain last-in, first-out order.
        var single = pool.Rent([RemoteCallArg.Int(5)]);
        var nextTriple = pool.Rent(3, out var items);
        Assert.Equal(1, single.Count);
        Assert.Same(triple, nextTriple);
        Assert.Equal(3, items.Length);
        // These slots held 7, 8 and 9 before the return, so default values show that the reused
        // list carries nothing over.
        Assert.All(items.ToArray(), item => Assert.Equal(default, item));
        Assert.Same(pair, pool.Rent(2, out _));
    }

    [Fact]
    public void AListReturnedTwice_IsRefused()
    {
        var pool = new RemoteCallArgsPool();
        var args = pool.Rent([RemoteCallArg.Int(1)]);
        pool.Return(args);
        Assert.Throws<InvalidOperationException>(() => pool.Return(args));
    }
}
