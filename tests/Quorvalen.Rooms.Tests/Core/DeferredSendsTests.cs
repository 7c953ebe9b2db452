/*
 * Checks how sends deferred inside nested DeferredSends scopes are held back and then started.
 * TryDefer queues a work item while a scope is open, and disposing the outermost scope executes
 * the queue in order on the calling thread. The tests assert straight after Dispose without
 * waiting, so they depend on that synchronous start.
 */
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.Tests.Core;

public sealed class DeferredSendsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Deferred_sends_start_once_each_in_order_when_the_outermost_piece_of_work_ends(int depth)
    {
        var started = new List<int>();
        var scopes = new Stack<DeferredSends.Scope>();
        for (var level = 0; level < depth; level++)
        {
            // A for loop has one variable shared by its closures, so without this copy each send
            // would record the final value, depth.
            var at = level;
            scopes.Push(DeferredSends.Begin());
            Assert.True(DeferredSends.TryDefer(new Send(() => started.Add(at))));
        }
        while (scopes.Count > 1)
        {
            // Closing an inner scope must start nothing. With depth 4, three closes leave the list
            // empty and the fourth yields 0, 1, 2, 3.
            scopes.Pop().Dispose();
            Assert.Empty(started);
        }
        scopes.Pop().Dispose();
        Assert.Equal(Enumerable.Range(0, depth), started);

        // Nothing is left over for the next piece of work, and outside one nothing is taken.
        using (DeferredSends.Begin())
        {
        }
        Assert.Equal(depth, started.Count);
        Assert.False(DeferredSends.TryDefer(new Send(() => started.Add(-1))));
    }

    [Fact]
    public void A_send_that_starts_a_piece_of_work_of_its_own_runs_what_it_defers_without_disturbing_the_others()
    {
        var started = new List<string>();
        using (DeferredSends.Begin())
        {
            DeferredSends.TryDefer(new Send(() =>
            {
                started.Add("outer 1");
                // This scope opens while the outer queue is already running. It closes as the
                // lambda ends, so "inner" starts before "outer 2".
                using var inner = DeferredSends.Begin();
                DeferredSends.TryDefer(new Send(() => started.Add("inner")));
            }));
            DeferredSends.TryDefer(new Send(() => started.Add("outer 2")));
        }
        Assert.Equal(["outer 1", "inner", "outer 2"], started);
    }

    [Fact]
    public void A_start_that_throws_rises_and_leaves_nothing_behind_to_run_again()
    {
        var started = new List<string>();
        var scope = DeferredSends.Begin();
        DeferredSends.TryDefer(new Send(() => started.Add("first")));
        DeferredSends.TryDefer(new Send(() => throw new InvalidOperationException("broken")));
        Assert.Throws<InvalidOperationException>(scope.Dispose);
        Assert.Equal(["first"], started);

        // A fresh scope would run "first" again if the failed Dispose had left its queue behind.
        using (DeferredSends.Begin())
            DeferredSends.TryDefer(new Send(() => started.Add("next")));
        Assert.Equal(["first", "next"], started);
    }

    private sealed class Send(Action run) : IThreadPoolWorkItem
    {
        public void Execute() => run();
    }
}
