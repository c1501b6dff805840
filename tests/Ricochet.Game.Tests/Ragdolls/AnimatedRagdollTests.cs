/*
 * Drives the shipped gunman's body through a simulated arena and reads its public state to check
 * the cycle of limp, landed, standing and dead. Tests add a body, usually silence its gun through
 * Calm, then advance frames until a condition holds or a frame budget runs out. floorT tells
 * whether the feet touch a floor, getUp whether the standing forces are on, and HeadAboveHip
 * whether the body is really upright. The rest height has to be read before the test advances any
 * frame, because later poses are judged as a share of it.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;
using Ricochet.Game.Ragdolls;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Ragdolls;

/// <summary>
/// The shipped gunman's body on a floor: limp at first, standing up after landing, limp again when thrown high,
/// standing again after a hop, a kick or a fall, and dying once into its dead look. Its gun script is switched off so
/// nothing shoots.
/// </summary>
public sealed class AnimatedRagdollTests
{
    /// <summary>Share of the rest height of the head above the hip that counts as standing.</summary>
    private const float Upright = 0.8f;

    /// <summary>
    /// Frame budgets below are multiples of fps, so both rates get the same simulated time: fps * 2
    /// is 120 frames at 60 and 600 at 300, two seconds each.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void AnEnemy_StartsLimp_AndStandsUpAfterItsWaits_OnceItHasTouchedTheFloor(int fps)
    {
        var arena = new GunnerArena(new GunnerArenaOptions { FrameTime = 1f / fps });
        AnimatedRagdoll body = Calm(arena.AddGunman(0f, 3f));
        float rest = HeadAboveHip(body);

        Assert.True(arena.RunUntil(() => body.floorT > 0f, fps), "the feet never found the floor");
        double landed = arena.Host.Clock.Time;
        Assert.False(body.getUp);
        Assert.True(arena.RunUntil(() => body.getUp, fps * 2), "it never stood up");
        double standsAt = arena.Host.Clock.Time - landed;
        // Landing and standing are both noticed only at frame ends, 0.0167 s apart at 60 frames a
        // second, so the wait is matched within a small window rather than exactly.
        Assert.InRange(standsAt, body.hUPW - 0.02, body.hUPW + 0.05);

        // Sampling starts only once the rise is over; the limp pose would otherwise be taken as
        // the lowest point.
        arena.RunSeconds(body.standW + 0.3f);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 3 * fps; i++)
        {
            // Stepping single frames catches even a brief sag, which a check at the end would
            // miss.
            arena.Frames(1);
            lowest = MathF.Min(lowest, HeadAboveHip(body));
        }

        Assert.True(lowest >= Upright * rest, $"the head sank to {lowest:F2} above the hip (rest {rest:F2})");
        Assert.Equal(2f, body.floorT);
        arena.AssertClean();
    }

    [Fact]
    public void ThrownHigh_ItGoesLimpInTheAir_AndStandsAgainAfterLanding()
    {
        var arena = new GunnerArena();
        AnimatedRagdoll body = Calm(arena.AddGunman(0f, 3f));
        float rest = HeadAboveHip(body);
        arena.RunSeconds(2f);
        Assert.True(body.getUp);

        // Long enough in the air to outlast both fall waits.
        Throw(body, new Vector3(0f, 10f, 0f));
        // The sensors must first lose the floor, otherwise the later wait for floorT above zero
        // would succeed on the old contact.
        Assert.True(arena.RunUntil(() => body.floorT <= 0f, 10));
        arena.RunSeconds(body.FallW + body.turnW + 0.05f);
        // Guards the test's own premise: after a landing, the limp check below would no longer be
        // about the fall.
        Assert.True(body.floorT <= 0f, "it landed too soon for the test");
        Assert.False(body.getUp);

        Assert.True(arena.RunUntil(() => body.floorT > 0f, 300), "it never came down");
        Assert.False(body.getUp);
        Assert.True(arena.RunUntil(() => body.getUp, 120), "it never stood up again");
        // getUp only says that the forces are on; the head's height proves that they lifted the
        // body.
        Assert.True(arena.RunUntil(() => HeadAboveHip(body) >= Upright * rest, 300), "it lies on the floor");
        arena.AssertClean();
    }

    [Fact]
    public void AShortHop_KeepsItsStandingForces_AndReplaysBothStandUpPhasesAfterLanding()
    {
        var arena = new GunnerArena();
        AnimatedRagdoll body = Calm(arena.AddGunman(0f, 3f));
        arena.RunSeconds(2f);
        // footSideForce1 reveals the phase: it holds fs1 in the first stand-up phase and fi1 once
        // standing.
        Assert.Equal(body.fi1, body.footSideForce1);

        Throw(body, new Vector3(0f, 3f, 0f));
        Assert.True(arena.RunUntil(() => body.floorT <= 0f, 10));
        bool limp = false;
        // The condition also records: limp latches on the first frame without getUp and ends the
        // run too, so the next assertion tells a limp body from a landed one.
        Assert.True(arena.RunUntil(() => (limp |= !body.getUp) || body.floorT > 0f, 120), "it never landed");
        Assert.False(limp, "a hop shorter than the fall waits made it limp");

        // The landing starts a fresh stand-up: first phase side pushes, then the standing ones.
        Assert.True(arena.RunUntil(() => body.footSideForce1 == body.fs1, 60), "no first stand-up phase after the hop");
        // Waiting for fs1 first matters, since fi1 was already in place before the hop and this
        // wait could pass on that old value.
        Assert.True(arena.RunUntil(() => body.footSideForce1 == body.fi1, 120), "the stand-up never finished");
        Assert.True(body.getUp);
        arena.AssertClean();
    }

    [Fact]
    public void AHardKick_FloorsIt_AndItStandsUpAgain()
    {
        var arena = new GunnerArena();
        AnimatedRagdoll body = Calm(arena.AddGunman(0f, 3f));
        float rest = HeadAboveHip(body);
        arena.RunSeconds(2f);

        // Only the hip is set moving, unlike in Throw, so the body is toppled instead of carried
        // along whole.
        body.ragdollPoses[0].GetComponent<RigidBody>()!.Velocity = new Vector3(20f, 0f, 0f);
        // Down means below 0.5 of the rest height and up means 0.8 or more, so no single pose can
        // count as both.
        Assert.True(arena.RunUntil(() => HeadAboveHip(body) < 0.5f * rest, 240), "the kick did not floor it");
        Assert.True(arena.RunUntil(() => HeadAboveHip(body) >= Upright * rest, 600), "it stayed down");
        Assert.False(body.dead);
        arena.AssertClean();
    }

    [Fact]
    public void Death_ShowsTheDeadLookOnce_UntagsTheWholeBody_AndCountsOneKill_HoweverManyHitsCome()
    {
        var arena = new GunnerArena();
        En1 gunman = arena.AddGunman(0f, 3f);
        AnimatedRagdoll body = Calm(gunman);
        arena.RunSeconds(1f);
        Assert.Equal(1f, body.enCurrentHealth);

        // Three hits in one step, then kill requests frame after frame.
        for (int i = 0; i < 3; i++)
        {
            // Health goes from 1 to 0, -1 and -2 with no frame between, so the single kill cannot
            // depend on a step separating the hits.
            body.enCurrentHealth -= 1f;
            body.Injure();
        }

        for (int i = 0; i < 6; i++)
        {
            body.shot = true;
            body.enCurrentHealth -= 1f;
            arena.Frames(2);
        }

        Assert.True(body.dead);
        Assert.Same(body.deadMat, body.mesh!.Material);
        Assert.True(body.Dead!.ActiveSelf);
        Assert.False(body.Alive!.ActiveSelf);
        Assert.Equal(1, arena.Store.GetInt(SavedKeys.EnCounter, 0));
        // The Alive look is switched off by now, so ActiveHierarchy leaves it out of this check.
        Assert.All(ActiveHierarchy(body.GameObject), go => Assert.Equal(GameObject.Untagged, go.Tag));
        Assert.False(body.getUp);

        // A dead body never starts a landing routine nor stands again.
        arena.RunSeconds(2f);
        Assert.False(body.getUp);
        Assert.Equal(1, arena.Store.GetInt(SavedKeys.EnCounter, 0));
        arena.AssertClean();
    }

    [Fact]
    public void ABodyTaggedPlayer_NeverRunsTheControlStep_SoItNeitherStandsNorDies()
    {
        var arena = new GunnerArena();
        GameObject doll = GunnerArena.Template("Ragdoll");
        // The tag has to be set before the body joins the world, as PLA and Player are checked
        // right after Add with no frame run.
        doll.Tag = "Player";
        doll.Transform.LocalPosition = new Vector3(2f, GunnerArena.FloorTop, 3f);
        arena.World.Add(doll);
        AnimatedRagdoll body = doll.GetComponent<AnimatedRagdoll>()!;
        Assert.True(body.PLA && body.getUp);
        Assert.Same(doll, body.Player);

        body.enCurrentHealth = -5f;
        body.shot = true;
        float rest = HeadAboveHip(body);
        arena.RunSeconds(3f);

        Assert.False(body.dead);
        Assert.False(body.ft1 || body.ft2);
        Assert.True(HeadAboveHip(body) < 0.5f * rest, "it stood up by itself");
        arena.AssertClean();
    }

    /// <summary>Switches the gunman's gun off and returns its body.</summary>
    private static AnimatedRagdoll Calm(En1 gunman)
    {
        // Disables the gun component alone; the object stays active and its body keeps simulating.
        gunman.Enabled = false;
        return gunman.ar!;
    }

    /// <summary>
    /// Bone 0 is the hip and bone 6 the head. Only height counts, so a lying body gives about zero,
    /// or less when the head is lower.
    /// </summary>
    private static float HeadAboveHip(AnimatedRagdoll body) => body.ragdollPoses[6].Position.Y - body.ragdollPoses[0].Position.Y;

    /// <summary>
    /// Replaces every bone's velocity with the same value, so the body leaves the floor as one
    /// piece without its joints being pulled apart.
    /// </summary>
    private static void Throw(AnimatedRagdoll body, Vector3 velocity)
    {
        foreach (Transform bone in body.ragdollPoses)
        {
            bone.GetComponent<RigidBody>()!.Velocity = velocity;
        }
    }

    /// <summary>
    /// Stops at an inactive object and so skips its whole subtree, even children whose own flag is
    /// still on.
    /// </summary>
    private static List<GameObject> ActiveHierarchy(GameObject root)
    {
        var all = new List<GameObject>();
        void Walk(GameObject go)
        {
            if (!go.ActiveSelf)
            {
                return;
            }

            all.Add(go);
            foreach (Transform child in go.Transform.Children)
            {
                Walk(child.GameObject);
            }
        }

        Walk(root);
        return all;
    }
}
