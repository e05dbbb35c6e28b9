using System.Runtime;

namespace Ward.Game.Tests.Fixtures;

/// <summary>
/// Bytes a stretch of play allocates on the test thread, measured over a stretch in which the JIT compiled
/// nothing. While methods are still being compiled or recompiled at a higher tier (later on a busy
/// machine), the running code is not yet the steady code: a first or a tier-0 version can allocate where
/// the optimised one does not (boxes and closures kept on the stack).
/// </summary>
internal static class SteadyAllocation
{
    public static long Measure(Action stretch, int maxStretches = 100)
    {
        for (var i = 0; i < maxStretches; i++)
        {
            var compiled = JitInfo.GetCompiledMethodCount();
            var before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (JitInfo.GetCompiledMethodCount() == compiled) return allocated;
        }
        throw new InvalidOperationException($"The JIT was still compiling after {maxStretches} stretches of play; no steady stretch to measure.");
    }
}
