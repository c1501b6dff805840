/*
 * Puts shipped sword fighters at chosen distances from the seated hero and watches the flags of
 * their En2 script: a and s for the attack and its wind-up, parry and ShieldedEn for the shield,
 * once2 for the disarming at death. AddFighter builds each one from a template, facing the hero.
 * Distance selects the behaviour: z -0.5 and z 1 are within reach, z 6 is not. Timings are
 * measured by stepping single frames and noting when a flag changes.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped sword fighters against the seated hero: the leap cycle and wind-up, sword health, the shield swing and parry warning, the drop at death.</summary>
public sealed class SwordFighterTests
{
    private static En2 AddFighter(GunnerArena arena, float x, float z, string template = "SwordFighter")
    {
        GameObject fighter = GunnerArena.Template(template);
        fighter.Transform.LocalPosition = new Vector3(x, GunnerArena.FloorTop, z);
        // Half a turn about the vertical axis makes the fighter face -z, where the hero sits.
        fighter.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, 180f, 0f);
        arena.World.Add(fighter);
        return fighter.GetComponent<En2>()!;
    }

    [Fact]
    public void AFighterInReach_LeapsEveryOnePointTwoSeconds_WithAWindUpAfterEachLeap()
    {
        // Frames of 0.01 s make the counts below easy to read, 200 frames being 2 s and 400 being
        // 4 s, and they set how finely a flag change can be timed.
        var arena = new GunnerArena(new GunnerArenaOptions { FrameTime = 0.01f });
        En2 fighter = AddFighter(arena, 0f, -0.5f);
        Assert.Equal(En2.SwordHealth, fighter.ar!.eh);
        Assert.True(arena.RunUntil(() => fighter.a, 200), "the fighter never attacked");
        Assert.True(fighter.see);
        // The first leap is timed from the frame on which the attack flag was first seen.
        double started = arena.Host.Clock.Time;

        var windUps = new List<(double Start, double End)>();
        var speeds = new List<float>();
        bool was = false;
        for (int i = 0; i < 400; i++)
        {
            arena.Frames(1);
            if (fighter.s && !was)
            {
                // The end stays 0 until s falls again; that marks a wind-up still open when the
                // loop stops.
                windUps.Add((arena.Host.Clock.Time, 0));
                // Speed is read on the very frame the wind-up begins, before drag, gravity or
                // contacts can change the leap's speed much.
                speeds.Add(fighter.rb!.Velocity.Length());
            }
            else if (!fighter.s && was)
            {
                windUps[^1] = (windUps[^1].Start, arena.Host.Clock.Time);
            }

            was = fighter.s;
        }

        Assert.True(windUps.Count >= 2, $"{windUps.Count} leaps in 4 s");
        // The margin of 0.02 s is two frames: both ends of the interval are seen only at frame
        // boundaries.
        Assert.InRange(windUps[0].Start - started, En2.LeapWait - 0.02, En2.LeapWait + 0.02);
        // The leap sets the hip's speed to leapForce toward the target.
        Assert.InRange(speeds[0], fighter.leapForce * 0.8f, fighter.leapForce * 1.05f);
        for (int i = 0; i < windUps.Count; i++)
        {
            // The last wind-up may be cut off by the end of the 400 frames, and then has no length
            // to check.
            if (windUps[i].End > 0)
            {
                Assert.InRange(windUps[i].End - windUps[i].Start, En2.WindUp - 0.015, En2.WindUp + 0.015);
            }

            if (i > 0)
            {
                // Only a lower bound is checked: successive leaps are at least LeapWait plus
                // Recover apart, less a frame and a half for sampling.
                Assert.True(windUps[i].Start - windUps[i - 1].Start >= En2.LeapWait + En2.Recover - 0.015, "a leap came early");
            }
        }

        arena.AssertClean();
    }

    [Fact]
    public void AFighterOutOfReach_NeitherLeapsNorSwings()
    {
        var arena = new GunnerArena();
        En2 fighter = AddFighter(arena, 0f, 6f);
        arena.RunSeconds(2f);

        Assert.False(fighter.a);
        Assert.False(fighter.s);
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosBullet_WarnsAShieldedFighterItFliesAt()
    {
        var arena = new GunnerArena();
        En2 fighter = AddFighter(arena, 0f, 6f, "SwordFighterShield");
        arena.Frames(5);
        Assert.True(fighter.ShieldedEn);
        Assert.False(fighter.parry);
        Vector3 at = fighter.shield!.Transform.Position;
        // Checks the premise of the shot: the height -3.2 must lie within 0.45 of the shield's
        // centre, or the bullet would not be flying at the shield.
        Assert.InRange(-3.2f, at.Y - 0.45f, at.Y + 0.45f);

        arena.Shoot(at.X, at.Z);
        // The bullet's warning goes out when it starts, on the frame after the release.
        arena.Frames(1);
        Assert.True(fighter.parry, "no warning of the bullet");
        // The shield's direction points mainly along -z, toward the hero and the oncoming bullet.
        Assert.True(fighter.dirShield.Z < -0.5f, $"the shield swings along {fighter.dirShield}");
        Assert.Equal(arena.Bullets()[0].Transform.Position.Z, fighter.bulletPos.Z, 0.6f);
        arena.AssertClean();
    }

    [Fact]
    public void AFighterInReach_SwingsItsShieldAtTheHero_AndFourBulletsKnockTheMetalShieldOff()
    {
        var arena = new GunnerArena();
        En2 fighter = AddFighter(arena, 0f, 1f, "SwordFighterShield");
        RigidBody shield = fighter.shield!;
        // Each hit on the shield throws its bearer back; pinned by the hip, he keeps the shield in the line of fire.
        fighter.rb!.Constraints = RigidBodyConstraints.FreezeAll;
        // A shot that misses the shield would kill him and drop it: he is made tough enough to take those.
        fighter.ar!.enCurrentHealth = 100f;
        // Taken before any further frame runs, so the comparison after one second shows the whole
        // swing.
        Vector3 rest = shield.Transform.Position;
        arena.RunSeconds(1f);
        Assert.True(fighter.parry);
        // The shield hand is pushed toward the hero (at -z).
        Assert.True(shield.Transform.Position.Z < rest.Z - 0.1f, $"the shield stayed at {shield.Transform.Position} from {rest}");

        // The shield moves between shots, so each shot aims at its current position. Some may
        // miss; 30 is only the limit, and the loop ends as soon as ShieldedEn turns false.
        for (int i = 0; i < 30 && fighter.ShieldedEn; i++)
        {
            arena.Shoot(shield.Transform.Position.X, shield.Transform.Position.Z);
            arena.RunSeconds(0.6f);
        }

        Assert.False(fighter.ShieldedEn, $"sCounter {fighter.sCounter}, shield at {shield.Transform.Position}");
        // Counts hits rather than shots fired: however many missed, the shield came off at four.
        Assert.Equal(4f, fighter.sCounter);
        Assert.Null(shield.Transform.Parent);
        Assert.True(shield.UseGravity);
        // Parry, once raised, stays.
        Assert.True(fighter.parry);
        arena.AssertClean();
    }

    [Fact]
    public void ADeadFighter_DropsAHarmlessSword()
    {
        var arena = new GunnerArena();
        En2 fighter = AddFighter(arena, 0f, 6f);
        arena.Frames(5);
        // Setting shot kills him without a bullet, so no impact disturbs the sword.
        fighter.ar!.shot = true;
        Assert.True(arena.RunUntil(() => fighter.once2, 60), "the fighter never disarmed");

        RigidBody sword = fighter.sword!;
        Assert.Null(sword.Transform.Parent);
        Assert.True(sword.UseGravity);
        Assert.False(sword.GetComponent<BoxCollider>()!.IsTrigger);
        // The joint component is still on the sword, but broken, so it no longer ties the blade to
        // the hand.
        Assert.True(sword.GetComponent<FixedJoint>()!.IsBroken);
        float y = sword.Transform.Position.Y;
        arena.RunSeconds(1f);
        Assert.True(sword.Transform.Position.Y < y, "the sword did not fall");
        arena.AssertClean();
    }
}
