/*
 * Checks host timing against a FakeTimeProvider, so time moves only when a test moves it. Each
 * test hands one provider to the object it examines, shifts the provider, then compares what the
 * object reads with a worked value or with the provider itself. Frame pacing, a session's local
 * time and daylight-saving changes are covered in turn.
 */
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Desktop.Tests;

public sealed class HostClockTests
{
    [Theory]
    [InlineData(0.5, 0.0, 0.5)] // a stall: pacing starts afresh at now
    [InlineData(0.1, 0.0, 1.0 / 60.0)] // late but not stalled: the next frame is due at once, no sleep
    public void ThePacerReadsTheInjectedClock_AndNeverSleepsForAFrameAlreadyDue(double advance, double nextFrameAt, double expected)
    {
        var time = new FakeTimeProvider();
        var clock = new HostClock(time);
        time.Advance(TimeSpan.FromSeconds(advance));

        Assert.Equal(advance, clock.Elapsed.TotalSeconds, 6);
        // At 60 frames a second with a frame due at 0, arriving at 0.1 gives 0 + 1/60 as the next
        // due time, while 0.5 counts as a stall and comes back as 0.5 itself.
        Assert.Equal(expected, FramePacer.WaitForNextFrame(clock, nextFrameAt, 60), 6);
    }

    [Fact]
    public void TheSessionsLocalClock_TheInterstitialGapCountsOn_IsTheInjectedWallClock()
    {
        using var service = new InMemoryRoomService();
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 12, 34, 56, TimeSpan.Zero));
        time.SetLocalTimeZone(TimeZoneInfo.Utc);
        var session = GameSession.Create(new LaunchOptions { Headless = true }, new InMemorySettingsStore(), out _, _ => service.CreateClient(), time)!;

        Assert.Equal(34, session.Runtime.Time.LocalNow().Minute);
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(35, session.Runtime.Time.LocalNow().Minute);
    }

    [Theory]
    [InlineData("2026-03-29T00:20:00Z", 17)] // into summer time at 02:00 local (00:30 UTC)
    [InlineData("2026-10-25T00:20:00Z", 17)] // back to winter time at 03:00 local (00:30 UTC)
    [InlineData("2026-10-25T00:35:59Z", -3600)] // a clock set back across the change
    public void TheLocalClock_KeepsTheZonesOffsetForAMinute_AndIsAlwaysWhatTheZoneSays(string start, int stepSeconds)
    {
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        // The base offset is 90 minutes, so 02:00 standard time and 03:00 summer time (offset 150
        // minutes) both fall at 00:30 UTC, not on a full UTC hour.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(90), "test", "test", "test summer", [rule]);
        var time = new FakeTimeProvider(DateTimeOffset.Parse(start, System.Globalization.CultureInfo.InvariantCulture));
        time.SetLocalTimeZone(zone);
        var clock = new LocalClock(time);
        for (var i = 0; i < 400; i++)
        {
            // Steps of 17 s from 00:20:00 first pass 00:30 at i = 36 (00:30:12); the hourly step
            // back passes it at once, from 00:35:59 to 23:35:59.
            Assert.Equal(time.GetLocalNow().DateTime, clock.Now());
            // Past the change and back again.
            time.AdjustTime(time.GetUtcNow() + TimeSpan.FromSeconds(i == 200 ? -stepSeconds * 150 : stepSeconds));
        }
    }
}
