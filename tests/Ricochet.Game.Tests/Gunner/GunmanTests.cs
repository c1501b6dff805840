/*
 * Sets shipped gunmen against the seated hero in a headless arena and checks sight, range, firing
 * rhythm, bullet damage and what death does to the gun. The chair stands at z -6, and the gunmen
 * are placed at positive z facing it. Shots are observed from outside the gunman script, either as
 * new live bullets or through the helper that counts gunshot sounds. Deaths are caused by setting
 * the body's shot flag or by a real shot from the hero, and the hero's health bar and enemy tally
 * show the effect.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped gunman against the seated hero: sight to the chair, the firing rhythm, what his bullets hurt, his gun at death.</summary>
public sealed class GunmanTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGunman_SeesAndShoots_OnlyWhileItsSightRayReachesTheChair(bool cover)
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        if (cover)
        {
            // The centre is half of the 2.5 height above the floor, so the wall stands on it, and
            // z 0 lies between the gunman at 5 and the chair at -6.
            arena.Wall(new Vector3(0f, GunnerArena.FloorTop + 1.25f, 0f), new Vector3(4f, 2.5f, 0.5f), "FloorIn", "Cover");
        }

        En1 gunman = arena.AddGunman(0f, 5f);
        arena.RunSeconds(3f);

        Assert.Equal(!cover, gunman.see);
        Assert.Equal(!cover, Shots(arena) > 0);
        Assert.Equal(!cover, arena.Bar.currentHealth < arena.Bar.health);
        arena.AssertClean();
    }

    [Fact]
    public void ATargetBeyondRange_IsNeitherAimedAtNorFiredUpon()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(0f, 5f);
        // The gunman at z 5 and the chair at z -6 are 11 apart, well beyond this range.
        gunman.attRange = 6f;
        arena.RunSeconds(3f);

        Assert.False(gunman.a);
        Assert.Equal(0, Shots(arena));
    }

    [Fact]
    public void AnAimingGunman_FiresOncePerCycleOfNineTenthsOfASecond_AndEachHitTakesTheHerosHealth()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false, FrameTime = 0.01f });
        // A health of 100 lets the damage of the whole run be read back from the bar as a number
        // of hits.
        arena.Bar.health = arena.Bar.currentHealth = 100f;
        En1 gunman = arena.AddGunman(0f, 4f);
        Assert.True(arena.RunUntil(() => gunman.a, 100), "the gunman never aimed");
        double aimed = arena.Host.Clock.Time;

        var shots = new List<double>();
        var seen = new HashSet<GameObject>();
        // With frames of 0.01 s this covers 5 s, and each shot's time is known to within one
        // frame. A bullet lives for several frames, so the set makes sure it is timed only when
        // first seen.
        for (int i = 0; i < 500; i++)
        {
            arena.Frames(1);
            foreach (GameObject b in arena.Bullets("EnBullet"))
            {
                if (seen.Add(b))
                {
                    shots.Add(arena.Host.Clock.Time);
                }
            }
        }

        Assert.True(shots.Count >= 5, $"{shots.Count} shots in 5 s");
        // The lower bound is loosened by 0.02 s, two frames, as both moments are read only at the
        // end of a frame.
        Assert.InRange(shots[0] - aimed, En1.FireWait - 0.02, En1.FireWait + En1.FireWindow);
        for (int i = 1; i < shots.Count; i++)
        {
            Assert.InRange(shots[i] - shots[i - 1], En1.FireWait + 0.25, En1.FireWait + En1.FireWindow + 0.05);
        }

        // Each hit takes one damage step; all but a stray shot (past his side, into the chair) hit him.
        arena.Frames(100);
        float hits = (100f - arena.Bar.currentHealth) / arena.Bar.damage1;
        // A whole number shows that the health went down only in full steps of damage1.
        Assert.Equal(MathF.Round(hits), hits, 0.01f);
        Assert.InRange(hits, shots.Count - 1, shots.Count);
        arena.AssertClean();
    }

    [Fact]
    public void AGunmansBullet_StartsAtTheBulletHeight_AndHurtsAnotherEnemyInTheWay()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 shooter = arena.AddGunman(0f, 6f, name: "Shooter");
        En1 inTheWay = arena.AddGunman(0f, 1f, name: "InTheWay");
        // His script is switched off so that he only stands in the line of fire, and the bullets
        // seen come from the shooter.
        inTheWay.Enabled = false;
        float heroHealth = arena.Bar.currentHealth;

        Assert.True(arena.RunUntil(() => arena.Bullets("EnBullet").Count > 0, 200), "no shot");
        Assert.Equal(En1.BulletHeight, arena.Bullets("EnBullet")[0].Transform.Position.Y, 1e-3f);
        Assert.True(arena.RunUntil(() => inTheWay.ar!.dead, 120), "the gunman in the way was not hurt");
        Assert.Equal(heroHealth, arena.Bar.currentHealth);
        Assert.False(shooter.ar!.dead);
    }

    [Fact]
    public void AtDeath_TheGunComesOffItsJoint_AndFallsAsALooseSolidProp()
    {
        var arena = new GunnerArena();
        En1 gunman = arena.AddGunman(0f, 4f);
        RigidBody gun = gunman.gun1!;
        // The hand has to be fetched now, because death clears the gun's parent.
        Transform hand = gun.Transform.Parent!;
        arena.RunSeconds(1f);
        Assert.True(gun.GetComponent<FixedJoint>()!.IsHolding);
        Assert.True(gun.GetComponent<BoxCollider>()!.IsTrigger);

        gunman.ar!.shot = true;
        arena.Frames(2);

        Assert.True(gunman.once2);
        Assert.True(gun.GetComponent<FixedJoint>()!.IsBroken);
        Assert.Null(gun.Transform.Parent);
        Assert.True(gun.UseGravity);
        Assert.False(gun.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(RigidBodyConstraints.None, gun.Constraints);
        arena.RunSeconds(2f);
        Assert.True(gun.Position.Y < GunnerArena.FloorTop + 0.3f, $"the gun hangs at {gun.Position}");
        // The gun must have left the hand, unless the hand itself lies near the floor, where the
        // fallen body may end up beside the gun.
        Assert.True(Vector3.Distance(gun.Position, hand.Position) > 0.3f || hand.Position.Y < GunnerArena.FloorTop + 0.4f);

        // Dead, it never aims or fires again.
        int shots = Shots(arena);
        arena.RunSeconds(2f);
        Assert.Equal(shots, Shots(arena));
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosShot_KillsAGunmanWithOneHit_AndTheTallyEmpties()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(0f, 4f);
        arena.Frames(1);
        // With HoldTheWin off, the tally holds this one gunman; the extra enemy would keep it from
        // reaching zero.
        Assert.Equal(1f, arena.Hero.enCounter);
        AnimatedRagdoll body = gunman.ar!;

        Vector3 hip = body.ragdollPoses[0].Position;
        // The press goes to the floor point directly below the hip, since Shoot takes only x and
        // z.
        arena.Shoot(hip.X, hip.Z);
        Assert.True(arena.RunUntil(() => body.dead, 60), "the shot did not kill him");

        arena.Frames(1);
        Assert.Equal(0f, arena.Hero.enCounter);
        Assert.True(arena.Hero.finished);
        Assert.True(arena.Hero.s1!.ActiveSelf && arena.Hero.s2!.ActiveSelf && arena.Hero.s3!.ActiveSelf);
        Assert.Equal(3f, arena.Hero.endStar);
    }

    /// <summary>
    /// Counts shots by the sound requests for the gunshot clip, so a shot counts even when its
    /// bullet is already gone.
    /// </summary>
    private static int Shots(GunnerArena arena) => arena.Host.Audio.Pending.Count(r => r.Clip.Name == "glockS");
}
