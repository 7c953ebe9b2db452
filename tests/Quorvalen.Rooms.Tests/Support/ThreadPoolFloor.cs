using System.Runtime.CompilerServices;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// The tests block pool threads while they wait (a dispatch pump per client, servers started and stopped), and on a
/// machine of two cores the pool starts with two: servers of tests running side by side then wait seconds for a
/// thread to read a socket on. As the Redis tests already do, the floor is raised before any test runs.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, Environment.ProcessorCount * 8), io);
    }
}
