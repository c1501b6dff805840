/*
 * Drives gunner barrels and rockets through a GunnerArena and checks which contacts set them off
 * and what their blasts do. Each test places its objects, lets a few frames pass, then starts the
 * event by calling Exp(), throwing a tagged probe or firing a rocket, and reads the outcome from
 * public flags such as once, missileHit and dead. Rockets are Barrel components too, told apart by
 * their missile and missileEn flags, so the same checks serve both. An arena belongs to one test,
 * and AssertClean closes each of them.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;
using Ricochet.Game.Props;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The shipped gunner barrels and rockets: their ordered contact rules, the blast's treatment of each kind of object, chains, ropes.</summary>
public sealed class GunnerBarrelTests
{
    /// <summary>
    /// Puts a shipped barrel upright at the given floor spot. The position is set before the barrel
    /// joins the world, with its centre 0.55 above the floor top, so it begins at its resting place
    /// instead of dropping in from the template's position.
    /// </summary>
    private static Barrel AddBarrel(GunnerArena arena, float x, float z, string name = "Barrel")
    {
        GameObject barrel = GunnerArena.Template("GunnerBarrel");
        barrel.Name = name;
        barrel.Transform.LocalPosition = new Vector3(x, GunnerArena.FloorTop + 0.55f, z);
        arena.World.Add(barrel);
        return barrel.GetComponent<Barrel>()!;
    }

    /// <summary>A heavy weightless ball tagged <paramref name="tag"/> sent along <paramref name="velocity"/>.</summary>
    private static void Throw(GunnerArena arena, string tag, Vector3 from, Vector3 velocity)
    {
        // The tag is what the barrel's contact rules are being tested on, so everything else about
        // the probe is the same for every case. Without gravity it keeps its height and meets the
        // barrel whatever the tag.
        var probe = new GameObject("Probe") { Tag = tag };
        probe.Transform.LocalPosition = from;
        RigidBody body = probe.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 50f;
        probe.AddComponent<SphereCollider>().Radius = 0.15f;
        arena.World.Add(probe);
        body.Velocity = velocity;
    }

    /// <summary>
    /// The tag alone does not decide: Untagged and Enemy set off a barrel only while it is not
    /// lifted, whereas Shield sets off a lifted one. The floor tags leave it whole.
    /// </summary>
    [Theory]
    [InlineData("BulletP", false, true)]
    [InlineData("EnBullet", false, true)]
    [InlineData("Untagged", false, true)]
    [InlineData("Untagged", true, false)]
    [InlineData("Enemy", false, true)]
    [InlineData("Enemy", true, false)]
    [InlineData("Shield", true, true)]
    [InlineData("Floor", false, false)]
    [InlineData("FloorIn", false, false)]
    public void AStandingBarrel_ExplodesByItsRules(string tag, bool lifted, bool explodes)
    {
        var arena = new GunnerArena();
        Barrel barrel = AddBarrel(arena, 0f, 3f);
        barrel.lifted = lifted;
        arena.Frames(2);
        // The probe starts 2 units short of the barrel's centre and moves at 5 units a second, so
        // it arrives within 0.4 s; the 0.6 s run leaves time for the contact to be handled.
        Throw(arena, tag, new Vector3(0f, -3.5f, 1f), new Vector3(0f, 0f, 5f));
        arena.RunSeconds(0.6f);

        Assert.Equal(explodes, barrel.once);
        // An exploded barrel is switched off, so its active state must be the opposite of the
        // expected explosion.
        Assert.Equal(!explodes, barrel.GameObject.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void ABlast_LightsTheNextBarrel_WhichGoesOffItsChainTimeLater_AndLightsTheThird()
    {
        // The short 0.01 s frame makes the chain delay measurable: the tolerance of 0.02 s below
        // is two frames either way.
        var arena = new GunnerArena(new GunnerArenaOptions { FrameTime = 0.01f });
        Barrel first = AddBarrel(arena, -5f, 4f, "First");
        Barrel second = AddBarrel(arena, 0f, 4f, "Second");
        Barrel third = AddBarrel(arena, 5f, 4f, "Third");
        arena.Frames(2);
        first.Exp();
        arena.Frames(1);
        // The delay is counted from the end of the frame after the first blast, when the second
        // barrel has been lit.
        double lit = arena.Host.Clock.Time;

        Assert.True(arena.RunUntil(() => second.once, 100));
        Assert.InRange(arena.Host.Clock.Time - lit, second.chainTimer - 0.02, second.chainTimer + 0.02);
        // The third barrel stands 10 units from the first and 5 from the second. Its still being
        // whole here shows that the chain passes from neighbour to neighbour, and that the second
        // blast lights it with a delay of its own.
        Assert.False(third.once);
        Assert.True(arena.RunUntil(() => third.once, 100));
        arena.AssertClean();
    }

    [Fact]
    public void ABlast_KillsGunmenWhereTheyStand_SparesTheShelteredAndTheBoss_AndHurtsTheChairOnce()
    {
        var arena = new GunnerArena();
        arena.Bar.health = arena.Bar.currentHealth = 100f;
        Barrel barrel = AddBarrel(arena, 0f, -3f);
        En1 near = arena.AddGunman(2f, -2f, name: "Near");
        En1 sheltered = arena.AddGunman(-3.5f, 1.5f, name: "Sheltered");
        // The wall stands between barrel and gunman: the straight line from (0, -3) to (-3.5, 1.5)
        // crosses x = -2 at about z = -0.43, inside the wall's span of -1.5 to 1.5. Moving any of
        // the three can open that line and remove the shelter.
        arena.Wall(new Vector3(-2f, GunnerArena.FloorTop + 1.25f, 0f), new Vector3(0.5f, 2.5f, 3f), "Floor", "Cover");
        GameObject bossObject = GunnerArena.Template("Boss");
        // The boss is as far from the barrel as the near gunman, about 2.24 units across the
        // floor, so his survival cannot be put down to distance.
        bossObject.Transform.LocalPosition = new Vector3(2f, GunnerArena.FloorTop, -4f);
        arena.World.Add(bossObject);
        AnimatedRagdoll boss = bossObject.GetComponent<AnimatedRagdoll>()!;
        arena.Frames(3);
        // Taken before the blast, so the check after it measures only the speed the explosion
        // added.
        Vector3 hip = near.rb!.Velocity;

        barrel.Exp();
        arena.Frames(1);
        // One frame after the blast the body may be only marked as shot; the death itself is
        // required after the half second that follows.
        Assert.True(near.ar!.shot || near.ar.dead);
        // Enemies get no push: they collapse where they stand.
        Assert.True((near.rb.Velocity - hip).Length() < 1f, $"the gunman was thrown at {near.rb.Velocity}");
        arena.RunSeconds(0.5f);
        Assert.True(near.ar.dead);
        Assert.False(sheltered.ar!.dead);
        Assert.False(boss.dead);
        // The chair must lose damage3 exactly once. A blast that charged it again for another
        // collider or frame would leave less than this.
        Assert.Equal(100f - arena.Bar.damage3, arena.Bar.currentHealth, 0.01f);
        Assert.True(barrel.hitOnce);
        arena.AssertClean();
    }

    [Fact]
    public void ABlast_BreaksAPaneInReach_WithHeavyShards()
    {
        var arena = new GunnerArena();
        Barrel barrel = AddBarrel(arena, 0f, 2f);
        GameObject pane = GunnerArena.Template("GlassPane");
        pane.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 4f);
        arena.World.Add(pane);
        Glass glass = pane.GetComponent<Glass>()!;
        arena.Frames(2);

        barrel.Exp();
        arena.Frames(1);
        Assert.True(glass.shatter);
        // The mass shows which way the pane broke: a blast gives every shard the HeavyShard mass.
        Assert.All(glass.glassPie, shard => Assert.Equal(Glass.HeavyShard, shard.Mass));
        arena.AssertClean();
    }

    /// <summary>A stand-in rope: a kinematic piece tagged "Rope" under a root that also holds a hanging kinematic body with the Hi marker.</summary>
    private static (GameObject Piece, RigidBody Hanging) AddRope(GunnerArena arena, Vector3 at)
    {
        // On the props' layer, off the walls' one that shelters from blasts.
        var root = new GameObject("RopeRoot") { Layer = 13 };
        root.Transform.LocalPosition = at;
        var piece = new GameObject("Piece") { Tag = "Rope", Layer = 13 };
        piece.Transform.SetParent(root.Transform, false);
        piece.AddComponent<RigidBody>().IsKinematic = true;
        // The piece reaches 0.75 below the root, while the ball, hung 1.2 below with a radius of
        // 0.3, begins at 0.9. The 0.15 gap keeps the two colliders apart.
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1.5f, 0.1f);
        var hanging = new GameObject("Hanging") { Layer = 13 };
        hanging.Transform.SetParent(root.Transform, false);
        hanging.Transform.LocalPosition = new Vector3(0f, -1.2f, 0f);
        RigidBody body = hanging.AddComponent<RigidBody>();
        // Kinematic until the rope is cut, so a false IsKinematic later is the sign that the body
        // was released.
        body.IsKinematic = true;
        hanging.AddComponent<SphereCollider>().Radius = 0.3f;
        hanging.AddComponent<Hi>();
        arena.World.Add(root);
        return (piece, body);
    }

    [Fact]
    public void ABlast_CutsARopeInReach_AndWhatHangsOnItFalls()
    {
        var arena = new GunnerArena();
        Barrel barrel = AddBarrel(arena, 0f, 2f);
        (GameObject piece, RigidBody hanging) = AddRope(arena, new Vector3(0f, -2.5f, 4.5f));
        arena.Frames(2);

        barrel.Exp();
        arena.Frames(1);
        Assert.False(piece.ActiveSelf);
        Assert.False(hanging.IsKinematic);
        // The flag is set here by an ordinary standing barrel, so it records that a blast hit
        // something, not that the barrel was a rocket.
        Assert.True(barrel.missileHit);
        arena.AssertClean();
    }

    private static GunnerArena Bazooka() =>
        new(new GunnerArenaOptions { Store = Armed(4) });

    private static IProgressStore Armed(int weapon)
    {
        // The weapon is saved before the arena is built with this store, so the hero starts the
        // test already holding it.
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, weapon);
        return store;
    }

    [Fact]
    public void TheHerosRocket_FliesToAGunman_AndItsBlastKillsHim()
    {
        GunnerArena arena = Bazooka();
        En1 gunman = arena.AddGunman(0f, 6f);
        arena.Frames(3);
        arena.Shoot(0f, 6f);
        List<GameObject> rockets = arena.Bullets("Barrel");
        Assert.Single(rockets);
        Barrel rocket = rockets[0].GetComponent<Barrel>()!;
        Assert.True(rocket.missile);

        Assert.True(arena.RunUntil(() => rocket.once, 120), "the rocket never exploded");
        arena.RunSeconds(0.5f);
        Assert.True(gunman.ar!.dead);
        Assert.True(rocket.missileHit);
        // Full health after the blast shows that the hero's own rocket did not cost him any.
        Assert.Equal(arena.Bar.health, arena.Bar.currentHealth);
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosRocket_IntoABareWall_ExplodesWithoutACameraHit()
    {
        GunnerArena arena = Bazooka();
        arena.Frames(3);
        // Cleared just before the shot, so a true value at the end could only have been set during
        // the rocket's flight or blast.
        arena.Cam.hit = false;
        arena.ShootToward(90f);
        // No other barrel is placed in this arena, so the first one found is the rocket.
        Barrel rocket = arena.World.Objects.Select(o => o.GetComponent<Barrel>()).First(b => b is not null)!;

        Assert.True(arena.RunUntil(() => rocket.once, 120), "the rocket never exploded");
        Assert.True(rocket.Transform.Position.Z > 8f, $"the rocket blew at {rocket.Transform.Position}");
        Assert.False(rocket.missileHit);
        Assert.False(arena.Cam.hit);
        arena.AssertClean();
    }

    [Fact]
    public void TheHerosRocket_CutsARopeOnItsWay()
    {
        GunnerArena arena = Bazooka();
        (GameObject piece, RigidBody hanging) = AddRope(arena, new Vector3(0f, -2.6f, 2f));
        arena.Frames(3);
        arena.Shoot(0f, 2f);

        Barrel rocket = arena.World.Objects.Select(o => o.GetComponent<Barrel>()).First(b => b is not null)!;
        // Waits for the rope to go, not for the rocket to explode, so the test does not depend on
        // whether the rocket goes off there or flies on.
        Assert.True(arena.RunUntil(() => !piece.ActiveSelf, 120), $"the rope still hangs; the rocket at {rocket.Transform.Position}, {rocket.once}");
        Assert.False(hanging.IsKinematic);
        arena.AssertClean();
    }

    [Fact]
    public void TheBossesRocket_HurtsTheHerosChair()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        arena.Bar.health = arena.Bar.currentHealth = 100f;
        GameObject boss = GunnerArena.Template("BossBazooka");
        boss.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop, 6f);
        // Turned half round to face down -z, towards the hero. Nothing in the test makes him
        // shoot; it waits for a barrel to appear in the world.
        boss.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, 180f, 0f);
        arena.World.Add(boss);

        Assert.True(arena.RunUntil(() => arena.World.Objects.Any(o => o.GetComponent<Barrel>() is not null), 300), "the boss never fired");
        Barrel rocket = arena.World.Objects.Select(o => o.GetComponent<Barrel>()).First(b => b is not null)!;
        Assert.True(rocket.missileEn);
        Assert.True(arena.RunUntil(() => rocket.once, 120), "the rocket never exploded");
        Assert.True(arena.Bar.currentHealth < 100f, $"rocket blew at {rocket.Transform.Position}");
        arena.AssertClean();
    }

    [Fact]
    public void AJetBarrel_HoldsItsRiderUp_AndExplodesOnTheFloorOnlyOnceHeIsDead()
    {
        var arena = new GunnerArena();
        GameObject rider = GunnerArena.Template("JetGunman");
        rider.Transform.LocalPosition = new Vector3(2f, -2.5f, 4f);
        rider.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, 180f, 0f);
        arena.World.Add(rider);
        Barrel jet = rider.GetComponentInChildren<Barrel>()!;
        AnimatedRagdoll body = rider.GetComponent<AnimatedRagdoll>()!;
        // The link to the rider is what the barrel's floor rule depends on, so it is checked
        // before anything else.
        Assert.Same(body, jet.jetBoi);
        arena.RunSeconds(2f);
        Assert.False(jet.once);
        Assert.True(jet.Transform.Position.Y > -3.2f, $"the rider sank to {jet.Transform.Position}");

        // Marking the rider as shot ends the lift. The barrel must then sink below -3 before it
        // blows, which rules out an explosion set off by the death itself in mid-air.
        body.shot = true;
        Assert.True(arena.RunUntil(() => jet.once, 240), $"the barrel never blew; it is at {jet.Transform.Position}");
        Assert.True(jet.Transform.Position.Y < -3f, $"the barrel blew in the air at {jet.Transform.Position}");
        arena.AssertClean();
    }

    [Theory]
    // Guise flags set on a shipped barrel, the probe's tag, whether it explodes.
    [InlineData("swing", "Floor", true)]
    [InlineData("swing", "FloorIn", true)]
    [InlineData("standing", "Floor", false)]
    [InlineData("missile", "Untagged", false)]
    [InlineData("missile", "Player", false)]
    [InlineData("missile", "Chair", false)]
    [InlineData("missile", "Enemy", true)]
    [InlineData("missile", "Floor", true)]
    [InlineData("missile", "Shield", true)]
    [InlineData("missileEn", "Player", true)]
    [InlineData("missileEn", "Floor", true)]
    [InlineData("jet", "Floor", false)]
    public void EachGuise_ExplodesByItsOwnRules(string guise, string tag, bool explodes)
    {
        var arena = new GunnerArena();
        Barrel barrel = AddBarrel(arena, 0f, 3f);
        // At most one guise is switched on. "standing" matches none of the names, so it leaves all
        // four flags false and tests the plain barrel.
        barrel.swing = guise == "swing";
        barrel.missile = guise == "missile";
        barrel.missileEn = guise == "missileEn";
        barrel.jetPacked = guise == "jet";
        // Held still off the floor, so only the probe touches it.
        RigidBody held = barrel.GetComponent<RigidBody>()!;
        held.UseGravity = false;
        held.IsKinematic = true;
        held.Position = new Vector3(0f, -3f, 3f);
        if (barrel.jetPacked)
        {
            // A living rider: the floor does not set his barrel off.
            barrel.jetBoi = arena.AddBody(4f, 6f, 1f);
            barrel.lifted = true;
        }

        arena.Frames(2);
        Throw(arena, tag, new Vector3(0f, -3.5f, 1f), new Vector3(0f, 0f, 5f));
        arena.RunSeconds(0.6f);

        Assert.Equal(explodes, barrel.once);
        arena.AssertClean();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlastOfOneKind_DoesNotLightABarrelOfTheOther(bool gunnerFirst)
    {
        var arena = new GunnerArena();
        Barrel gunner = AddBarrel(arena, 0f, 3f);
        GameObject chakramObject = GunnerArena.Template("Barrel");
        // Only 1.5 units from the gunner barrel, well inside the 5 units over which gunner barrels
        // light each other, so distance cannot be why the other kind stays whole.
        chakramObject.Transform.LocalPosition = new Vector3(1.5f, -4.45f, 3f);
        arena.World.Add(chakramObject);
        BarrelN chakram = chakramObject.GetComponent<BarrelN>()!;
        arena.Frames(2);

        if (gunnerFirst)
        {
            gunner.Exp();
        }
        else
        {
            chakram.Exp();
        }

        // A chained barrel goes off after a delay, so the run must outlast that delay before an
        // unexploded barrel proves anything.
        arena.RunSeconds(1.5f);
        Assert.Equal(gunnerFirst, gunner.once);
        Assert.Equal(!gunnerFirst, chakram.expOnce);
        arena.AssertClean();
    }
}
