using Xunit.Sdk;

namespace Torvik.TestSupport;

/// <summary>Runs a crash test's lanes (each with a data folder of its own) side by side.</summary>
public static class CrashLanes
{
    /// <summary>Runs lanes 0 … <paramref name="lanes"/> − 1 at once; fails with the first lane's failure once all have ended.</summary>
    public static void Run(int lanes, Action<int> lane)
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, n =>
        {
            try { lane(n); }
            catch (Exception e) { failures.Enqueue(e); }
        });
        if (failures.TryDequeue(out Exception? first)) throw new XunitException($"lane failed: {first}");
    }
}
