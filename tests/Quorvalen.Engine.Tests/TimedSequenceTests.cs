/*
 * Checks in which frame sequences resume after timed, empty and nested waits, and how stopping or
 * removing the owner ends them. Run opens a game with one owner, which starts the routine in its
 * own start call, and steps once, so each test goes on from frame 1 with the routine at its first
 * wait. The routines are local functions that write frames or counts into captured variables,
 * which the test checks after more steps.
 */
using System.Collections;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class TimedSequenceTests
{
    // The engine of the test's game; xunit makes a fresh test object for every test.
    private GameRuntime runtime = null!;

    /// <summary>
    /// Takes a function because the iterator is made only when the owner starts, in the step below.
    /// After that step owner.Handle refers to the run.
    /// </summary>
    private (HeadlessHost Host, SequenceHost Owner) Run(Func<IEnumerator> routine, int fps = 60)
    {
        SequenceHost owner = null!;
        var host = TestGame.Open((rt, _) =>
        {
            runtime = rt;
            owner = new GameObject(rt, "owner").AddComponent(new SequenceHost { Routine = routine });
        });
        // Set before the first step, so that every frame of the test has the same length.
        host.FrameTime = 1.0 / fps;
        host.Step(); // frame 1: the owner starts and the routine runs its first step
        return (host, owner);
    }

    private long Frame => runtime.Time.FrameCount;

    /// <summary>
    /// All rows but the last are whole numbers of frames, such as 0.3 s at 30 fps for 9, so
    /// rounding in the summed frame times must not make a wait end a frame late.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60, 6)]
    [InlineData(0.25f, 60, 15)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(1f, 60, 60)]
    [InlineData(0.3f, 30, 9)]
    [InlineData(0.11f, 60, 7)] // 6.6 frames: the first frame after the time has passed is the 7th
    public void AWait_EndsAtTheFirstFrameAfterItsTimeHasPassed(float seconds, int fps, int framesLater)
    {
        foreach (var realTime in new[] { false, true })
        {
            long startedAt = -1, endedAt = -1;
            var (host, _) = Run(() => Routine(), fps);
            // Three frames to spare, so a wait that ends slightly late fails with the frame it
            // ended in and not with -1.
            host.Step(framesLater + 3);
            Assert.Equal(1, startedAt);
            Assert.Equal(startedAt + framesLater, endedAt);

            IEnumerator Routine()
            {
                startedAt = Frame;
                yield return realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
                endedAt = Frame;
            }
        }
    }

    [Fact]
    public void AtTimeScaleZero_AGameTimeWaitHoldsWhileARealTimeWaitEnds()
    {
        bool gameDone = false, realDone = false;
        var (host, owner) = Run(() => GameWait());
        owner.StartSequence(RealWait());
        // Both waits have begun but no time has passed for them yet, so from here only the
        // real-time one can move on.
        host.Runtime.Time.TimeScale = 0;

        host.RunFor(2);

        Assert.True(realDone);
        Assert.False(gameDone);
        host.Runtime.Time.TimeScale = 1;
        // The game-time wait still has its full 0.5 s to go. The extra 0.05 s is three frames at
        // 60 fps.
        host.RunFor(0.55);
        Assert.True(gameDone);

        IEnumerator GameWait()
        {
            yield return Wait.Seconds(0.5f);
            gameDone = true;
        }

        IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(0.5f);
            realDone = true;
        }
    }

    [Fact]
    public void FirstStepRunsAtStart_AndYieldingNullWaitsExactlyOneFrame()
    {
        var frames = new List<long>();
        var (host, _) = Run(() => Routine());
        host.Step(5);
        // The first step runs in frame 1 with the owner's start, and each null resumes one frame
        // later. The two steps left over show that nothing more is added.
        Assert.Equal([1, 2, 3], frames);

        IEnumerator Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(Frame);
                yield return null;
            }
        }
    }

    [Fact]
    public void StoppingThroughTheHandle_EndsTheRun_AndAStaleHandleCannotStopALaterRun()
    {
        var steps = 0;
        var (host, owner) = Run(() => Forever());
        host.Step(3);
        var stepsAtStop = steps;

        owner.Handle.Stop();
        host.Step(3);
        Assert.False(owner.Handle.IsRunning);
        Assert.Equal(stepsAtStop, steps);

        // The next run reuses the stopped run's storage; the old handle must not reach it.
        var next = owner.StartSequence(Forever());
        // The handle is set only in the owner's start call, so it still refers to the stopped run,
        // while the new run is known only through next.
        owner.Handle.Stop();
        owner.StopSequence(owner.Handle);
        host.Step(2);
        Assert.True(next.IsRunning);
        // One step inside StartSequence and one in each of the two frames.
        Assert.Equal(stepsAtStop + 3, steps);

        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovingTheOwner_StopsItsSequencesForGood(bool destroyObject)
    {
        var steps = 0;
        var (host, owner) = Run(() => Forever());
        host.Step(2);

        if (destroyObject)
            owner.GameObject.Destroy();
        else
            owner.Remove();
        host.Step(); // still running in the frame the removal was asked for
        // Read after that frame, as the routine may still have taken a step in it.
        var stepsAtRemoval = steps;
        host.Step(5);

        Assert.False(owner.Handle.IsRunning);
        Assert.Equal(stepsAtRemoval, steps);
        Assert.Equal(0, host.Runtime.Sequences.RunningCount);

        IEnumerator Forever()
        {
            // Shorter than a frame of 1/60 s, so the routine steps in every frame. The same wait
            // is yielded again and again, so each yield must time it afresh.
            var tick = Wait.Seconds(0.01f);
            while (true)
            {
                steps++;
                yield return tick;
            }
        }
    }

    [Fact]
    public void NestedRoutines_RunToTheirEndBeforeTheOuterOneResumesInTheSameFrame()
    {
        var log = new List<string>();
        var (host, _) = Run(() => Outer());
        host.Step(10);
        // Inner waits one frame and ends in frame 2, where Outer goes on at once. Other starts in
        // that frame, waits two more and ends in frame 4, which releases Outer.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "inner end 2", "outer 2", "other end 4", "outer end"], log);

        IEnumerator Outer()
        {
            log.Add($"outer {Frame}");
            yield return Inner();
            log.Add($"outer {Frame}");
            yield return runtime.Sequences.Start(Other()); // waiting on another run through its handle
            log.Add("outer end");
        }

        IEnumerator Inner()
        {
            log.Add($"inner {Frame}");
            yield return null;
            log.Add($"inner {Frame}");
            // Deepest ends without yielding a wait, so it must cost no frame: Inner still ends in
            // frame 2.
            yield return Deepest();
            log.Add($"inner end {Frame}");
        }

        IEnumerator Deepest()
        {
            yield break;
        }

        IEnumerator Other()
        {
            yield return null;
            yield return null;
            log.Add($"other end {Frame}");
        }
    }
}
