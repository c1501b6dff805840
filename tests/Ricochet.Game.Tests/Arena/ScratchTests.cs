/*
 * Runs a walker for 30 frames and prints what it sees, its position, the hero's enemy number and
 * the time scale.
 */
using Ricochet.Game.Tests.Fixtures;

namespace Ricochet.Game.Tests.Arena;

public sealed class ScratchTests
{
    [Fact]
    public void Opens()
    {
        ArenaFixture arena = ArenaFixture.Play();
        var w = arena.Walker(0f, 5f);
        arena.Frames(30);
        System.Console.WriteLine($"see {w.see} pos {w.Transform.Position} en {arena.Hero.enNumber} time {arena.Host.Clock.TimeScale}");
        arena.AssertClean();
    }
}
