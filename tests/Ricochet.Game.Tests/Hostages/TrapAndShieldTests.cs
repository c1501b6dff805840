/*
 * Checks how shields, the executioner's trap and the spike trap respond to hits and touches, using
 * shipped templates in a fresh arena per test. The shield tests place a gunman through AddTemplate
 * and fire at his plate from the front, two of them through HitPlate, which returns only after the
 * bullet has gone and the body has settled. The trap tests wire or place the trap themselves, then
 * step until the victim is dead and look at what is left behind.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

/// <summary>Shielded gunmen, the executioner and his trap trigger, and the spike trap, from the shipped templates.</summary>
public sealed class TrapAndShieldTests
{
    /// <summary>
    /// The tune callback runs before the gunman joins the world, so values such as attRange are
    /// already set when he takes his first frame.
    /// </summary>
    private static En1 AddTemplate(GunnerArena arena, string template, float x, float z, float yaw = 180f, Action<En1>? tune = null)
    {
        GameObject go = GunnerArena.Template(template);
        go.Transform.LocalPosition = new Vector3(x, GunnerArena.FloorTop, z);
        go.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, yaw, 0f);
        En1 gunman = go.GetComponent<En1>()!;
        tune?.Invoke(gunman);
        arena.World.Add(go);
        return gunman;
    }

    /// <summary>Fires a hero bullet at the shield plate from 3 units in front and runs until it is gone.</summary>
    private static void HitPlate(GunnerArena arena, En1 gunman, bool sniper = false)
    {
        // Only the plate's X and Z are used; the height is fixed at 0.8 over the floor. The bullet
        // comes from the -Z side, so the gunman has to keep the default yaw of 180 to take it on
        // the shield.
        Vector3 plate = gunman.shield!.Position;
        Vector3 at = new(plate.X, GunnerArena.FloorTop + 0.8f, plate.Z);
        BulletP bullet = arena.FireAt(at, new Vector3(0f, 0f, -3f));
        bullet.sniperB = sniper;
        // The contact log serves only the failure message. Arguments are evaluated in order, so
        // that message describes the state after the run, including what the bullet touched.
        var log = bullet.GameObject.AddComponent<ContactLog>();
        Assert.True(arena.RunUntil(() => bullet.GameObject.IsDestroyed || !bullet.GameObject.ActiveSelf, 60), $"the bullet flew on: plate at {plate} rot {Engine.Mathematics.VectorMath.ToEuler(gunman.shield!.Rotation)} fore {gunman.gun2!.Position}, sCounter {gunman.sCounter}, bullet at {bullet.Transform.Position} " + string.Join(",", log.Entries.Select(e => e.Other.Name + "/" + e.Other.Layer)));
        // Let the knocked body settle before the next shot.
        arena.Frames(40);
    }

    /// <summary>
    /// A plain hit counts one and a sniper hit three, and the shield falls at four. So "pppp" holds
    /// at 1, 2 and 3 and drops at 4, while "ps" holds at 1 and drops at 1 + 3 = 4. Both strings
    /// need the same length, as they are read by the same index.
    /// </summary>
    [Theory]
    // Bullets in order (s = sniper), and whether the metal shield is still held after each.
    [InlineData("pppp", "TTTF")]
    [InlineData("ps", "TF")]
    public void AMetalShield_FallsOnTheFourthHit_ASniperHitCountingThree(string shots, string held)
    {
        var arena = new GunnerArena();
        // His back to the far wall, so the hits do not push him away.
        En1 gunman = AddTemplate(arena, "MetalShieldGunman", 0f, 9.5f, tune: g => g.attRange = 0.5f);
        arena.Frames(10);
        for (int i = 0; i < shots.Length; i++)
        {
            HitPlate(arena, gunman, shots[i] == 's');
            Assert.True(gunman.ShieldedEn == (held[i] == 'T'), $"after shot {i + 1}: sCounter {gunman.sCounter}");
        }

        // A fallen plate becomes a loose solid body: gravity on, its joint broken and its collider
        // no longer a trigger.
        RigidBody plate = gunman.shield!;
        Assert.True(plate.UseGravity);
        Assert.True(plate.GetComponent<FixedJoint>()!.IsBroken);
        Assert.False(plate.GetComponent<BoxCollider>()!.IsTrigger);
        arena.AssertClean();
    }

    [Fact]
    public void AWoodenShield_BreaksAtTheFirstHit()
    {
        var arena = new GunnerArena();
        En1 gunman = AddTemplate(arena, "WoodShieldGunman", 0f, 5f, tune: g => g.attRange = 0.5f);
        arena.Frames(10);
        // Keeps the plate itself from before the hit, so it can be examined after the gunman has
        // lost it.
        GameObject plate = gunman.shield!.GameObject;
        HitPlate(arena, gunman);
        Assert.False(gunman.ShieldedEn);
        Assert.False(plate.ActiveSelf);
        GameObject pieces = plate.GetComponent<Shield_D>()!.shatter!;
        Assert.True(pieces.ActiveInHierarchy);
        // The pieces need to be free of the plate: as children of a deactivated object they would
        // be inactive too.
        Assert.Null(pieces.Transform.Parent);
        arena.AssertClean();
    }

    [Fact]
    public void TheBulletsLaunchRay_WarnsAShieldedGunman()
    {
        var arena = new GunnerArena();
        En1 gunman = AddTemplate(arena, "MetalShieldGunman", 0f, 5f, tune: g => g.attRange = 0.5f);
        arena.Frames(10);
        Assert.False(gunman.parry);
        Vector3 plate = gunman.shield!.Position;
        Vector3 at = new(plate.X, GunnerArena.FloorTop + 0.8f, plate.Z);
        BulletP bullet = arena.FireAt(at, new Vector3(0f, 0f, -3f));
        Vector3 start = bullet.Transform.Position;
        // In one frame the bullet covers about 34 / 60 = 0.57 of the 3 units, so it has not
        // reached the plate and the parry can only come from the launch.
        arena.Frames(1);
        Assert.True(gunman.parry);
        Assert.Equal(start, gunman.bulletPos);
    }

    [Fact]
    public void TheExecutioner_ShootsHisCaptive_WhenTheHeroIsInTheTrigger()
    {
        var arena = new GunnerArena();
        // His back to the chair: he never sees the hero, only the trigger orders him.
        En1 executioner = AddTemplate(arena, "Executioner", 0f, 6f, yaw: 0f);
        executioner.attRange = 0.5f;
        Inno captive = arena.AddHeld(0f, 8f, executioner.ar!);
        executioner.trap = captive.rb!.Transform;
        // A second without the trigger shows that the executioner does not shoot the captive by
        // himself.
        arena.Frames(60);
        Assert.False(captive.ar!.dead, "shot before the trigger");

        GameObject zone = GunnerArena.Template("TrapZone");
        zone.Transform.LocalPosition = arena.Chair.Position with { Y = GunnerArena.FloorTop };
        TrapTrigger trigger = zone.GetComponent<TrapTrigger>()!;
        // The zone gets both its shooter and his victim before it joins the world, where it is
        // placed at the hero's chair.
        trigger.en = executioner;
        trigger.inno = captive.ar;
        arena.World.Add(zone);

        Assert.True(arena.RunUntil(() => captive.ar.dead, 60 * 6), "the captive lives");
        Assert.Equal(0f, arena.Hero.InnoSave);
        arena.Frames(5);
        Assert.False(zone.ActiveSelf);
        arena.AssertClean();
    }

    /// <summary>
    /// The gunman is placed on the trap itself. The spike's en field filling in marks the touch,
    /// and the frames from there to his death are counted.
    /// </summary>
    [Fact]
    public void ASpike_KillsABodyAQuarterSecondLater_AndRemovesIt()
    {
        var arena = new GunnerArena();
        GameObject trap = GunnerArena.Template("SpikeTrap");
        trap.Transform.LocalPosition = new Vector3(2f, GunnerArena.FloorTop, 5f);
        arena.World.Add(trap);
        En1 gunman = arena.AddGunman(2f, 5f);
        Assert.True(arena.RunUntil(() => trap.GetComponent<Spike>()!.en is not null, 30), "never touched");
        int touched = (int)arena.Host.Clock.FrameCount;
        Assert.True(arena.RunUntil(() => gunman.ar!.dead, 60), "not killed");
        int killed = (int)arena.Host.Clock.FrameCount;
        // A quarter second is 15 frames at 60 a second; the range leaves a little room for the
        // frame on which each event is noticed.
        Assert.InRange(killed - touched, 14, 17);
        Assert.True(arena.Cam.hit);
        arena.RunSeconds(2.1f);
        Assert.False(gunman.GameObject.ActiveSelf);
        arena.AssertClean();
    }
}
