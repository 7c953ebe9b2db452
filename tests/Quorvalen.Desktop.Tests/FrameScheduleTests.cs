using Quorvalen.Desktop.Hosting;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// The window's frame schedule against the plain one (wake for every frame at the time it is due), over random runs
/// of a host that follows it: woken by its timer or by input, each wake-up a little late.
/// </summary>
public sealed class FrameScheduleTests
{
    private const int Rate = 300;
    private const double LookInterval = 1.0 / 60;

    [Theory]
    [InlineData(1, 0.0)] // nothing but the still screen
    [InlineData(2, 0.002)]
    [InlineData(3, 0.02)] // typing and clicking
    [InlineData(4, 0.2)] // a pointer moved about
    public void EveryFrameRunsOnceInOrder_NoneBeforeItIsDue_AndInputIsTakenNoLaterThanByWakingEveryFrame(int seed, double inputChance)
    {
        var random = new Random(seed);
        const double seconds = 20;
        const double maxLate = 0.002;
        // Input arrives in bursts at random times.
        var inputs = new List<double>();
        for (var t = 0.0; t < seconds; t += 0.001)
        {
            if (random.NextDouble() < inputChance * 0.01)
                inputs.Add(t + random.NextDouble() * 0.001);
        }

        var schedule = new FrameSchedule();
        var frames = new List<(double Due, double RanAt)>();
        var handled = new List<double>();
        var looks = new List<double>();
        var lookedAt = double.NegativeInfinity;
        var nextInput = 0;
        var wakes = 0;
        var now = 0.0;
        while (now < seconds)
        {
            wakes++;
            var due = schedule.Take(now, Rate);
            if (due.Count == 0)
            {
                now = Math.Max(now, schedule.NextDue) + random.NextDouble() * maxLate;
                continue;
            }

            for (var i = 0; i < due.Count; i++)
                frames.Add((due.At(i), now));
            var frameAt = due.At(due.Count - 1);
            var hadInput = false;
            while (nextInput < inputs.Count && inputs[nextInput] <= now)
            {
                handled.Add(now);
                nextInput++;
                hadInput = true;
            }

            var look = hadInput || frameAt - lookedAt >= LookInterval - 1e-6;
            if (look)
            {
                lookedAt = frameAt;
                if (!hadInput)
                    looks.Add(frameAt);
            }

            var wakeAt = schedule.WakeAt(lookedAt + LookInterval, Rate, everyFrame: hadInput);
            if (nextInput < inputs.Count)
                wakeAt = Math.Min(wakeAt, inputs[nextInput]);
            now = Math.Max(now, wakeAt) + random.NextDouble() * maxLate;
        }

        // The logic keeps its rate: frame k stands for k / rate, each once, and runs when it is due, or at most until
        // the next frame that is looked at.
        for (var k = 0; k < frames.Count; k++)
        {
            Assert.Equal(k / (double)Rate, frames[k].Due, 9);
            Assert.True(frames[k].RanAt >= frames[k].Due - 1e-9, $"frame {k} ran before it was due");
            Assert.True(frames[k].RanAt <= frames[k].Due + LookInterval + 1.0 / Rate + maxLate, $"frame {k} waited too long");
        }

        // Those not run by the end wait for the next look.
        Assert.InRange(frames.Count, seconds * Rate - 6, seconds * Rate + 1);

        // Each input is taken by the first frame that runs after it came, no later than waking for every frame would.
        Assert.Equal(inputs.Count(t => t < handled.LastOrDefault() + 1e-12), handled.Count);
        for (var i = 0; i < handled.Count; i++)
        {
            var plain = Math.Ceiling(inputs[i] * Rate - 1e-9) / Rate;
            Assert.InRange(handled[i], inputs[i], plain + maxLate + 1e-9);
        }

        // Without input the picture is looked at every fifth frame exactly, and the thread wakes about that often.
        if (inputChance == 0)
        {
            for (var i = 1; i < looks.Count; i++)
                Assert.Equal(5.0 / Rate, looks[i] - looks[i - 1], 9);
            Assert.InRange(wakes, seconds * 60 * 0.95, seconds * 60 * 1.05);
        }
    }

    [Theory]
    [InlineData(0.0, 5.0 / Rate, false, 5.0 / Rate)] // the look is five frames away
    [InlineData(0.0, 5.0 / Rate, true, 0.0)] // input going on: every frame
    [InlineData(0.0, -1.0, false, 0.0)] // a look already due
    [InlineData(0.0, 5.0 / Rate + 0.0001, false, 6.0 / Rate)] // just past a frame: the one after
    [InlineData(0.0, 4.0 / Rate + 1e-12, false, 4.0 / Rate)] // a hair past by rounding: that frame
    public void TheHostWakesForTheFirstFrameThatIsLookedAt(double waited, double seenAfterNextDue, bool everyFrame, double expected)
    {
        var schedule = new FrameSchedule();
        Assert.Equal(1, schedule.Take(waited, Rate).Count);
        var next = schedule.NextDue;

        var wakeAt = schedule.WakeAt(next + seenAfterNextDue, Rate, everyFrame);

        Assert.Equal(next + expected, wakeAt, 9);
    }

    [Theory]
    [InlineData(0.001, 0, 0.0)] // woken early for input: nothing due yet
    [InlineData(1.0 / Rate, 1, 1.0 / Rate)] // on time
    [InlineData(0.0101, 3, 1.0 / Rate)] // late: the frames missed run back to back
    [InlineData(0.2, 60, 1.0 / Rate)] // very late, but not stalled
    [InlineData(0.5, 1, 0.5)] // a stall: one frame, then pacing afresh from now
    public void FramesDueAfterAWait(double wokeAt, int count, double firstAt)
    {
        var schedule = new FrameSchedule();
        schedule.Take(0, Rate);

        var due = schedule.Take(wokeAt, Rate);

        Assert.Equal(count, due.Count);
        if (count == 0)
            return;
        Assert.Equal(firstAt, due.FirstAt, 9);
        Assert.True(schedule.NextDue > wokeAt, "a frame due by now was left for later");
        Assert.True(schedule.NextDue <= wokeAt + 1.0 / Rate + 1e-9, "the next frame is due later than one interval on");
    }
}
