/*
 * Checks that a ReusedSequence can be started many times over while making new iterators only when
 * no suspended one is fit for use. Passes supplies an endless iterator that yields Wait.EndOfPass
 * after each pass, logs the frames of its marks and counts the iterators made. Open gives a game
 * one frame old with an owner to start runs on. The tests start runs, step the host, then compare
 * the log and the count.
 */
using System.Collections;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class ReusedSequenceTests
{
    // One pass: a start mark, three frames, an end mark; the counter says how many iterators were made.
    private sealed class Passes(GameRuntime runtime)
    {
        public readonly List<(string What, long Frame)> Log = [];
        public int Made;

        public IEnumerator Create()
        {
            // Counted here and not in Loop, because the body of an iterator method does not run
            // until its first step.
            Made++;
            return Loop();
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // A reused iterator resumes after the end-of-pass yield and comes round to here,
                // so the count must start from zero again or the next pass would wait no frames.
                var steps = 0;
                Log.Add(("start", runtime.Time.FrameCount));
                while (steps < 3)
                {
                    steps++;
                    yield return null;
                }

                Log.Add(("end", runtime.Time.FrameCount));
                // Ends the run but leaves the iterator suspended rather than finished, which is
                // what lets a later run carry on with it.
                yield return Wait.EndOfPass;
            }
        }
    }

    private static (HeadlessHost Host, SequenceHost Owner) Open()
    {
        SequenceHost owner = null!;
        var host = TestGame.Open((rt, _) => owner = new GameObject(rt, "owner").AddComponent(new SequenceHost()));
        host.Step();
        return (host, owner);
    }

    [Fact]
    public void RunsOneAfterAnother_EachRunsAsAFreshOne_OnTheOneIterator()
    {
        var (host, owner) = Open();
        var passes = new Passes(host.Runtime);
        var sequence = new ReusedSequence(passes.Create);
        for (var run = 0; run < 50; run++)
        {
            passes.Log.Clear();
            var started = host.Runtime.Time.FrameCount;
            var handle = owner.StartSequence(sequence);
            host.Step(5);
            Assert.False(handle.IsRunning);
            // The first step runs inside StartSequence, so a run started in frame 10 logs its
            // start in 10, waits through three yields and logs its end in 13. Five steps leave two
            // to spare.
            Assert.Equal([("start", started), ("end", started + 3)], passes.Log);
        }

        Assert.Equal(1, passes.Made);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);
    }

    [Fact]
    public void ARunStoppedMidway_LeavesItsIterator_SoTheNextRunStartsFromTheTop()
    {
        var (host, owner) = Open();
        var passes = new Passes(host.Runtime);
        var sequence = new ReusedSequence(passes.Create, ready: 1);
        var first = owner.StartSequence(sequence);
        host.Step();
        // The iterator is now suspended with steps at 2. Resuming it would finish the old pass
        // without a start mark, so the next run needs another iterator, two in all.
        first.Stop();

        passes.Log.Clear();
        var started = host.Runtime.Time.FrameCount;
        owner.StartSequence(sequence);
        host.Step(5);
        Assert.Equal([("start", started), ("end", started + 3)], passes.Log);
        Assert.Equal(2, passes.Made);
    }

    [Fact]
    public void RunsAtOnce_TakeIteratorsOfTheirOwn_ThenBothAreReused()
    {
        var (host, owner) = Open();
        var passes = new Passes(host.Runtime);
        var sequence = new ReusedSequence(passes.Create);
        for (var round = 0; round < 3; round++)
        {
            passes.Log.Clear();
            var a = owner.StartSequence(sequence);
            host.Step();
            var b = owner.StartSequence(sequence);
            Assert.True(a.IsRunning && b.IsRunning);
            // If a starts in frame 10, b starts in 11, and they end in 13 and 14. Six more steps
            // reach frame 17, so both are done before the next round.
            host.Step(6);
            Assert.Equal(2, passes.Log.Count(e => e.What == "end"));
        }

        // Six runs in three rounds, but never more than two at once, so two iterators are enough.
        Assert.Equal(2, passes.Made);
    }

    [Fact]
    public void TheOwnersRemoval_StopsARun_AndAFreshOwnerGetsAFreshPass()
    {
        var (host, owner) = Open();
        var passes = new Passes(host.Runtime);
        var sequence = new ReusedSequence(passes.Create);
        owner.StartSequence(sequence);
        host.Step();
        owner.GameObject.Destroy();
        // Left alone, the pass would log its end two steps from here, so five steps are enough to
        // show that it was stopped.
        host.Step(5);
        Assert.DoesNotContain(passes.Log, e => e.What == "end");

        var other = new GameObject(host.Runtime, "other").AddComponent(new SequenceHost());
        passes.Log.Clear();
        var started = host.Runtime.Time.FrameCount;
        other.StartSequence(sequence);
        host.Step(5);
        Assert.Equal([("start", started), ("end", started + 3)], passes.Log);
    }

    [Fact]
    public void EndOfPass_EndsAPlainRun_AndANestedRoutine_AsTheirEndsWould()
    {
        var (host, owner) = Open();
        var passes = new Passes(host.Runtime);
        // The bare iterator is started without a ReusedSequence around it. Its loop has no end, so
        // only the end-of-pass yield can end the run.
        var plain = owner.StartSequence(passes.Create());
        host.Step(5);
        Assert.False(plain.IsRunning);
        Assert.Single(passes.Log, e => e.What == "end");

        long after = -1;
        var outer = owner.StartSequence(Outer());
        host.Step(6);
        Assert.False(outer.IsRunning);
        Assert.Equal(passes.Log[^1].Frame, after); // the parent goes on in the frame the nested pass ended

        IEnumerator Outer()
        {
            yield return passes.Create();
            after = host.Runtime.Time.FrameCount;
        }
    }
}
