using System.Runtime.CompilerServices;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The tests block their own threads while the in-process services (the cloud and identity peers) answer on the
/// pool: a pool only as wide as the cores lets a busy machine hold those answers past a test's wait.
/// </summary>
static class ThreadPoolHeadroom
{
#pragma warning disable CA2255 // The test assembly is its own host: widened once, before any test runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
