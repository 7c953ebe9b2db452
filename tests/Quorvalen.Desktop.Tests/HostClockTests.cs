using Microsoft.Extensions.Time.Testing;
using Quorvalen.Desktop.CommandLine;
using Quorvalen.Desktop.Hosting;
using Quorvalen.Engine;
using Quorvalen.Rooms.InMemory;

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
}
