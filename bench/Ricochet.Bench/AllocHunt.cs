/*
 * Runs one level headless for 600 frames, then hooks into the frame and steps it on, charging the
 * bytes the current thread allocates to the stretch that ends at each hook. Cut does the charging
 * through two shared values: mark, the counter at the last cut, and frame, the bytes of the
 * current frame. Frames whose object and routine counts stay the same are added up and printed,
 * followed by the physics stage times.
 */
using Ricochet.Engine.Hosting;

namespace Ricochet.Bench;

/// <summary>
/// allocs LEVEL idle|winning [FRAMES]: where a level's steady frames (no object or routine made or ended) allocate,
/// by stretch of the frame between the host's hooks, with Jitter2's own step told apart and the sizes it allocates
/// in (list and hash set growth show as their array sizes).
/// </summary>
internal static class AllocHunt
{
    /// <summary>
    /// Indexes match the numbers passed to Cut, so the order matters. Index 2 is filled by the
    /// PostStep handler, and nothing writes index 5, so its total stays zero and its blank name is
    /// not printed.
    /// </summary>
    private static readonly string[] Stretches =
    [
        "input and UI presses", "starts and physics-step callbacks", "Jitter2's step", "our step around Jitter2, contacts",
        "routines after steps, frame callbacks, animation", "", "timed routines", "destroys and loads",
    ];

    public static int Run(string[] args)
    {
        int level = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        bool winning = args.Length > 1 && args[1] == "winning";
        int frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        HeadlessHost h = Shipped.Open(Shipped.LoadContent(), level, winning ? Shipped.Winning(level) : Shipped.Tap());
        h.Run(600);
        GameHost host = h.Host;
        Console.WriteLine($"pair set {host.Physics.JitterWorld!.DynamicTree.HashSetInfo} proxies {host.Physics.JitterWorld!.DynamicTree.Proxies.Count()} bodies {host.Physics.Bodies.Count} awake {host.Physics.JitterWorld!.RawData.ActiveRigidBodies.Length}");

        var frame = new long[Stretches.Length];
        long mark = 0, jitterStart = 0;
        void Cut(int stretch)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            frame[stretch] += now - mark;
            mark = GC.GetAllocatedBytesForCurrentThread();
        }

        var sizes = new SortedDictionary<long, int>();
        host.AddHook(FramePhase.AfterInput, () => Cut(0));
        host.AddHook(FramePhase.BeforeWorldStep, () => Cut(1));
        host.Physics.JitterWorld!.PreStep += _ => jitterStart = GC.GetAllocatedBytesForCurrentThread();
        // Cut(3) counts Jitter2's bytes as well, so taking d off stretch 3 here cancels them. If
        // Jitter2 allocates 96 of 136 bytes, stretch 2 gets 96 and stretch 3 ends at -96 + 136 =
        // 40.
        host.Physics.JitterWorld!.PostStep += _ =>
        {
            long d = GC.GetAllocatedBytesForCurrentThread() - jitterStart;
            frame[2] += d;
            frame[3] -= d;
            if (d > 0)
            {
                sizes[d] = sizes.GetValueOrDefault(d) + 1;
            }
        };
        host.AddHook(FramePhase.AfterPhysicsStep, () => Cut(3));
        host.AddHook(FramePhase.AfterFrameCallbacks, () => Cut(4));
        host.AddHook(FramePhase.LateFrame, () => Cut(6));
        host.AddHook(FramePhase.EndOfFrame, () => Cut(7));

        var times = new Ricochet.Engine.Physics.StepStageTimes();
        host.Physics.StageTimes = times;
        var total = new long[Stretches.Length];
        var allocating = new int[Stretches.Length];
        long steady = 0, all = 0;
        for (int i = 0; i < frames; i++)
        {
            int objects = host.World.Objects.Count;
            int routines = host.Routines.Count;
            // Cut adds to frame, so it must start at zero; mark is read again so that the loop's
            // work between frames is charged to no stretch.
            Array.Clear(frame);
            mark = GC.GetAllocatedBytesForCurrentThread();
            long start = mark;
            h.Step();
            all += GC.GetAllocatedBytesForCurrentThread() - start;
            // The frame is already counted in all; leaving here keeps it out of the steady totals,
            // while sizes and times still include it.
            if (objects != host.World.Objects.Count || routines != host.Routines.Count)
            {
                continue;
            }

            steady++;
            for (int s = 0; s < frame.Length; s++)
            {
                total[s] += frame[s];
                allocating[s] += frame[s] > 0 ? 1 : 0;
            }
        }

        Console.WriteLine($"level {level} {(winning ? "winning" : "idle")}: {frames} frames, {all / (double)frames:F1} B a frame in all; "
            + $"{steady} steady frames, {total.Sum() / (double)Math.Max(1, steady):F1} B a steady frame");
        for (int s = 0; s < Stretches.Length; s++)
        {
            if (total[s] != 0)
            {
                Console.WriteLine($"  {Stretches[s],-42} {total[s],9} B in {allocating[s]} steady frames");
            }
        }

        // Microseconds per timer tick, shared over the steps: at 10,000,000 ticks a second and
        // 6,000 steps, a stage of 600,000 ticks prints as 10.0. Math.Max avoids dividing by zero
        // when no step ran.
        double us = 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, times.Steps);
        Console.WriteLine($"  a step, us: before Jitter2 {times.Prepare * us:F1}, Jitter2 {times.Jitter * us:F1}, bodies follow {times.Follow * us:F1}, contacts {times.Contacts * us:F1} ({times.Steps} steps)");
        Console.WriteLine("  Jitter2's step, bytes at a time: " + string.Join(", ", sizes.Select(kv => $"{kv.Key} x{kv.Value}")));
        return 0;
    }
}
