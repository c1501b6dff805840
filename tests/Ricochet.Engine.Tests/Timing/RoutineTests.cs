/*
 * Checks when routines resume and what ends them, by running a headless host frame by frame. Open
 * builds a one-object world with a RoutineRunner, a test hands that runner an iterator, and the
 * host's Run, Step or RunUntil moves the clock on. Most tests record the frame or step count from
 * inside the resumed iterator, so the value shows the exact moment of resumption. A routine's
 * first part runs as soon as it is started, before any further frame, and the expected counts
 * depend on that.
 */
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Tests.Timing;

public sealed class RoutineTests
{
    /// <summary>
    /// The runner is created inside the callback given to the host's Open, so the null-forgiving
    /// return relies on that callback having run by then.
    /// </summary>
    private static (HeadlessHost Host, RoutineRunner Runner) Open()
    {
        var h = new HeadlessHost();
        RoutineRunner? runner = null;
        h.Open("S", w =>
        {
            var go = new GameObject("R");
            runner = go.AddComponent<RoutineRunner>();
            w.Add(go);
        });
        return (h, runner!);
    }

    /// <summary>
    /// Yields once and then calls mark, so whatever mark records is the state at the moment the
    /// wait ended.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Wait wait, Action mark)
    {
        yield return wait;
        mark();
    }

    /// <summary>
    /// Frames needed are seconds / (scale / 60) for scaled waits: at scale 0.06 a frame adds 0.001
    /// s, so 1 s takes 1000 frames. Unscaled waits ignore the scale and take 60, even at scale 0.
    /// </summary>
    [Theory]
    // time scale, scaled?, seconds, frame it resumes at (60 frames a second); -1 = never within 2000 frames
    [InlineData(1f, true, 1f, 60)]
    [InlineData(0.06f, true, 0.06f, 60)]
    [InlineData(0.06f, true, 1f, 1000)]
    [InlineData(0f, true, 0.01f, -1)]
    [InlineData(1f, false, 1f, 60)]
    [InlineData(0.06f, false, 1f, 60)]
    [InlineData(0f, false, 1f, 60)]
    public void Waits_CountScaledOrRealTime(float timeScale, bool scaled, float seconds, int expectedFrame)
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        h.Host.Clock.TimeScale = timeScale;
        // -1 means not resumed yet; it is also what remains when the 2000-frame limit is reached.
        long resumedAt = -1;
        runner.Run(WaitThenMark(scaled ? Wait.ForSeconds(seconds) : Wait.ForUnscaledSeconds(seconds), () => resumedAt = h.Host.Clock.FrameCount));

        h.RunUntil(() => resumedAt >= 0, 2000);
        if (expectedFrame < 0)
        {
            Assert.Equal(-1, resumedAt);
        }
        else
        {
            // Float frame times may put the deadline one frame either way.
            Assert.InRange(resumedAt, expectedFrame - 1, expectedFrame + 1);
        }
    }

    [Fact]
    public void TimeScaleZero_RunsNoPhysicsSteps_AndFreezesScaledTime()
    {
        (HeadlessHost h, _) = Open();
        h.Host.Clock.TimeScale = 0f;
        h.Run(120);
        Assert.Equal(0, h.Host.Clock.StepCount);
        Assert.Equal(0.0, h.Host.Clock.Time);
        // 120 frames of 1/60 s make 2 s of real time, while scaled time stays at zero.
        Assert.Equal(2.0, h.Host.Clock.UnscaledTime, 4);
    }

    [Fact]
    public void ZeroWait_ResumesOnTheNextFrame_NotTheSameOne()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        // Brings the frame count to 1, so a resume on the next frame reads 2 and one in the
        // starting frame would read 1.
        h.Step();
        long resumedAt = -1;
        runner.Run(WaitThenMark(Wait.ForUnscaledSeconds(0f), () => resumedAt = h.Host.Clock.FrameCount));
        h.Step();
        Assert.Equal(2, resumedAt);
    }

    [Fact]
    public void HidingTheObject_EndsItsRoutines_AndShowingDoesNotRevive_ButDisablingTheScriptDoesNot()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        int ticks = 0;
        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        Routine r = runner.Run(Loop());
        h.Run(3);
        // One tick when the routine starts, then one for each of the three frames.
        Assert.Equal(4, ticks);

        runner.Enabled = false;
        h.Run(2);
        // Disabling the script leaves the routine going: 4 + 2 frames = 6.
        Assert.Equal(6, ticks);
        Assert.True(r.IsRunning);

        // Hidden and shown with no frame between, so the routine must end at the moment of hiding;
        // if it were only skipped while hidden, the next three frames would add ticks.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        h.Run(3);
        Assert.Equal(6, ticks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void DestroyingTheObject_EndsItsRoutines()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        bool resumed = false;
        Routine r = runner.Run(WaitThenMark(Wait.ForSeconds(0.05f), () => resumed = true));
        h.World.Destroy(runner.GameObject);
        // The wait is about 3 frames long, so 10 frames would be ample for it to resume if it were
        // still alive.
        h.Run(10);
        Assert.False(resumed);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void SeveralRoutines_ResumeInTheOrderTheyStarted()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        var order = new List<string>();
        // Equal waits fall due in the same frame, about the sixth, so only the starting order can
        // put a before b. The third waits a single frame and comes first although it started last.
        runner.Run(WaitThenMark(Wait.ForSeconds(0.1f), () => order.Add("a")));
        runner.Run(WaitThenMark(Wait.ForSeconds(0.1f), () => order.Add("b")));
        runner.Run(WaitThenMark(Wait.NextFrame, () => order.Add("c")));
        h.Run(10);
        Assert.Equal(["c", "a", "b"], order);
    }

    [Fact]
    public void PhysicsStepWait_ResumesAfterTheNextStep()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        // One frame is too short to fill a physics step; two together, 0.02 s, are enough for the
        // first one.
        h.FrameTime = 0.01f;
        long stepAtResume = -1;
        runner.Run(WaitThenMark(Wait.NextPhysicsStep, () => stepAtResume = h.Host.Clock.StepCount));
        h.Step();
        Assert.Equal(-1, stepAtResume);
        h.Step();
        Assert.Equal(1, stepAtResume);
    }

    [Fact]
    public void ThrowingRoutine_EndsAndIsReported()
    {
        (HeadlessHost h, RoutineRunner runner) = Open();
        // The exception is deliberate, so the log gets no sink and the test reads the error count
        // instead.
        h.Host.Log.Sink = null;
        IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("late");
        }

        Routine r = runner.Run(Bad());
        h.Run(3);
        Assert.False(r.IsRunning);
        // Three frames but one error: the failed routine is not resumed again.
        Assert.Equal(1, h.Host.Callbacks.ErrorCount);
    }
}
