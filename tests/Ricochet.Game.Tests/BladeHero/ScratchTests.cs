/*
 * Traces one throw in level 18 to the test output: the state before it, just after it, then every
 * 10 frames for 80 frames. It asserts nothing, so it fails only on an exception.
 */
using Xunit.Abstractions;
namespace Ricochet.Game.Tests.BladeHero;
public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var run = new BladeRun(18);
        run.Begin();
        var h = run.Hero;
        output.WriteLine($"pos {h.Transform.Position} en {h.enNumber} ts {run.Level.Host.Clock.TimeScale}");
        run.Throw(90);
        output.WriteLine($"fly {h.fly} blade {h.bladeObj!.Transform.Position} v {h.bladeCloneRb!.Velocity} ts {run.Level.Host.Clock.TimeScale}");
        for (int i = 0; i < 8; i++) { run.Level.Headless.Run(10); output.WriteLine($"f{run.Level.Frame} fly {h.fly} blade {h.bladeObj!.Transform.Position} hero {h.Transform.Position} kills {h.counter}"); }
        output.WriteLine(run.Level.Problems);
    }
}
