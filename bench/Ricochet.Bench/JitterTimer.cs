using System.Diagnostics;

namespace Ricochet.Bench;

/// <summary>Times Jitter2's own step inside the engine's, and what it allocates there, through its step events.</summary>
internal sealed class JitterTimer
{
    private long _ticksAtStart;
    private long _bytesAtStart;

    public JitterTimer(Jitter2.World world)
    {
        world.PreStep += _ =>
        {
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _ticksAtStart = Stopwatch.GetTimestamp();
        };
        world.PostStep += _ =>
        {
            Ticks += Stopwatch.GetTimestamp() - _ticksAtStart;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        };
    }

    public long Ticks { get; set; }

    public long Bytes { get; set; }

    public void Reset()
    {
        Ticks = 0;
        Bytes = 0;
    }
}
