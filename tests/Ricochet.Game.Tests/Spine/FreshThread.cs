using System.Runtime.ExceptionServices;

namespace Ricochet.Game.Tests.Spine;

/// <summary>Allocation counts taken on a thread of their own.</summary>
internal static class FreshThread
{
    /// <summary>
    /// Runs <paramref name="work"/> on a thread nothing else has used. The physics library keeps per-thread scratch
    /// stacks and queues (tree queries, island searches, the narrow phase) that grow to the largest scene their
    /// thread has stepped; on a shared test worker what they still have to grow depends on the tests that ran there
    /// before. On a fresh thread the count is this level's alone, the same every run.
    /// </summary>
    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }
}
