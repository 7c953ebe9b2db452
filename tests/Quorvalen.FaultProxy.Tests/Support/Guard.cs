namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>How long a test lets something it awaits take before it calls the wait a hang. Passing tests never
/// reach it: they wait for what the code does, not for time to pass.</summary>
public static class Guard
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Spins until <paramref name="condition"/> holds (another thread is to make it so); fails after the limit.</summary>
    public static void Until(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, Limit), "timed out waiting for the proxy");
}
