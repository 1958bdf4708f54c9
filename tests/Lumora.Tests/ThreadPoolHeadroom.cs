using System.Runtime.CompilerServices;

namespace Lumora.Tests;

/// <summary>
/// Many tests wait for the network by pumping and sleeping on a pool thread while halls and clients do their
/// socket work on the same pool. On a machine with few cores the pool then grows by about one thread a second
/// and a loopback round trip can take over a second. Starting with enough threads keeps the waits from starving
/// the work they wait for.
/// </summary>
internal static class ThreadPoolHeadroom
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
