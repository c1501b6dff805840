/*
 * Cuts an urn with a real throw and follows the chunk that comes off, then checks that the chunk's
 * countdown also works without a cut. The urn's once flag marks the cut, rb is the chunk's body
 * and shrink is the component that times its disappearance. Time is measured in clock frames, at
 * 60 to the second.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Props;

/// <summary>The shipped urn: the blade chips it once, and the chunk vanishes in a puff three seconds later.</summary>
public sealed class CrackerTests
{
    private static readonly Vector3 UrnAt = new(0f, -4.6f, -2f);

    [Fact]
    public void TheBlade_ChipsTheUrnOnce_AndTheChunkVanishesThreeSecondsLater_WithItsPuff()
    {
        Cracker urn = null!;
        var arena = new StageArena(populate: a =>
        {
            urn = a.Place<Cracker>("Cracker", UrnAt);
            a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        }).Begin();
        RigidBody chunk = urn.rb!;

        arena.Throw(0f, 1f);
        Vector3 launched = arena.Hero.rb!.Velocity;
        Assert.True(arena.RunUntil(() => urn.once, 60), "the throw never reached the urn");
        // The countdown is measured from the frame in which the cut is first seen.
        long cutAt = arena.Host.Clock.FrameCount;

        Assert.True(chunk.GameObject.ActiveSelf);
        Assert.False(chunk.IsKinematic);
        Assert.Null(chunk.Transform.Parent);
        // The chunk takes the blade's full forward speed, compared as a whole number, plus an
        // upward kick.
        Assert.Equal(launched.Z, chunk.Velocity.Z, 0);
        Assert.True(chunk.Velocity.Y > 2.5f, $"chunk {chunk.Velocity}");
        // The stump replaces the whole urn: one renderer goes off, the other stays on, and the
        // collider ends as a trigger.
        Assert.False(urn.mesh!.Enabled);
        Assert.True(urn.meshR!.Enabled);
        Assert.True(urn.col!.IsTrigger);
        Assert.True(urn.shrink!.Enabled);
        Assert.Equal([0.8f], arena.Plays("plantCut"));

        // Back through the stump: nothing more comes off.
        arena.Throw(0f, -1f);
        Assert.Single(arena.Plays("plantCut"));

        Assert.True(arena.RunUntil(() => !chunk.GameObject.ActiveSelf, 400));
        float seconds = (arena.Host.Clock.FrameCount - cutAt) / 60f;
        // Three seconds is 180 frames; the range accepts 177 to 183.
        Assert.InRange(seconds, 2.95f, 3.05f);
        Assert.Contains(arena.World.Objects, o => o.Name.StartsWith("PopEffect", StringComparison.Ordinal) && o.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void AChunkCountingFromTheStart_VanishesThreeSecondsIn_CutOrNot()
    {
        Cracker urn = null!;
        var arena = new StageArena(populate: a => urn = a.Place<Cracker>("Cracker", UrnAt, tune: u =>
        {
            // Switches the chunk and its countdown on before the level begins, so the three
            // seconds run from the start with no blade involved.
            u.FindChild("Chunk")!.SetActive(true);
            u.FindChild("Chunk")!.GetComponent<Shrink>()!.Enabled = true;
        })).Begin();

        // Checks either side of the limit: still there at 2.9 s, gone by 3.1 s, with the urn never
        // marked as cut.
        arena.Seconds(2.9f);
        Assert.True(urn.rb!.GameObject.ActiveSelf);
        arena.Seconds(0.2f);
        Assert.False(urn.rb.GameObject.ActiveSelf);
        Assert.False(urn.once);
        arena.AssertClean();
    }
}
