using Quorvalen.FaultProxy.Forwarding;
using Quorvalen.FaultProxy.Tests.Support;

namespace Quorvalen.FaultProxy.Tests;

public sealed class FaultGateTests
{
    private readonly SteppedClock clock = new();

    [Theory]
    [InlineData(5, 4.999, true)]
    [InlineData(5, 5, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 0, false)]
    public void Refusing_lasts_exactly_the_time_asked(double seconds, double later, bool refusing)
    {
        var gate = new FaultGate(clock);
        gate.RefuseFor(TimeSpan.FromSeconds(seconds));
        clock.Advance(TimeSpan.FromSeconds(later));
        Assert.Equal(refusing, gate.IsRefusing);
    }

    [Fact]
    public void The_state_tells_what_is_left_of_each_fault_and_clear_ends_them_all()
    {
        var gate = new FaultGate(clock);
        gate.StallFor(TimeSpan.FromSeconds(9));
        gate.RefuseFor(TimeSpan.FromSeconds(4));
        gate.SetLatency(TimeSpan.FromMilliseconds(80));
        clock.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(new GateState(TimeSpan.FromSeconds(6), TimeSpan.FromSeconds(1), TimeSpan.FromMilliseconds(80)), gate.State());
        gate.Clear();
        Assert.Equal(default, gate.State());
        Assert.False(gate.IsRefusing);
    }

    [Fact]
    public async Task A_chunk_that_arrived_before_the_latency_was_set_waits_only_what_is_left_of_it()
    {
        var gate = new FaultGate(clock);
        var arrived = clock.GetUtcNow();
        clock.Advance(TimeSpan.FromMilliseconds(300));
        gate.SetLatency(TimeSpan.FromMilliseconds(200));

        // Already 300 ms old: due at once.
        await gate.WaitForwardableAsync(arrived, CancellationToken.None).WaitAsync(Guard.Limit);
    }
}
