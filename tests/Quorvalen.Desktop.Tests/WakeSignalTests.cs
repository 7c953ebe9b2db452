/*
 * Checks that what the room client receives wakes a wait on the signal's file descriptor. The
 * client's InboxWake is set to signal.Raise before connecting, and the descriptor then stays
 * readable until Lower is called.
 */
using Quorvalen.Desktop.Hosting;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Desktop.Tests;

public sealed class WakeSignalTests
{
    [Fact]
    public void WhatTheRoomClientReceivesWakesTheWindowsWait_UntilLowered()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var signal = WakeSignal.TryCreate();
        Assert.NotNull(signal);
        var clock = new HostClock(TimeProvider.System);
        using var service = new InMemoryRoomService();
        using var client = service.CreateClient();
        client.InboxWake = signal.Raise;
        int[] fds = [signal.Fd];
        Assert.False(clock.WaitForReadable(TimeSpan.Zero, fds));

        client.Connect("1");
        Assert.True(client.WaitForInbox(TimeSpan.FromSeconds(10)));

        Assert.True(clock.WaitForReadable(TimeSpan.Zero, fds));
        // Waiting does not use up the signal; a second wait still finds it raised.
        Assert.True(clock.WaitForReadable(TimeSpan.Zero, fds));
        signal.Lower();
        Assert.False(clock.WaitForReadable(TimeSpan.Zero, fds));
    }
}
