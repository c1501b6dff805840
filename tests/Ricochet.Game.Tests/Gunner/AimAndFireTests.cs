/*
 * Plays the hero through whole presses: a finger goes down, frames run, the finger lifts, and the
 * tests read the flags, time scale, bullets and preview that result. Each test builds its own
 * GunnerArena, so nothing carries over between them. A saved weapon or hat must be in the store
 * before the arena is constructed, because several tests read the outcome without running a frame.
 * Input takes effect only when a frame runs, which is why a release is followed by at least one.
 * The helpers at the end compare directions in the floor plane and look up guns, flashes and
 * bullets by name.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The hero on his chair as the finger works him: slow time while held, the chair turned to the aim, each weapon's shots at release, the recoil.</summary>
public sealed class AimAndFireTests
{
    [Fact]
    public void Holding_SlowsTime_SnapsTheChairFirst_ThenTurnsItByPhysics_AndReleaseRestoresTime()
    {
        var arena = new GunnerArena();
        RigidBody chair = arena.Chair;
        Assert.Equal(1f, arena.TimeScale);

        arena.PressAt(3f, -2f);
        // One frame is enough for the snap, so the half-degree tolerance below leaves no room for
        // a gradual turn.
        arena.Frames(1);
        Assert.Equal(Player.AimTimeScale, arena.TimeScale);
        Assert.True(arena.Hero.aimWaiter);
        Vector3 toFinger = FlatFromHero(arena, new Vector3(3f, 0f, -2f));
        Assert.True(Angle(chair.Transform.Forward, toFinger) < 0.5f, $"the chair faces {chair.Transform.Forward}, not {toFinger}");
        Assert.True(arena.Cam.begin, "the first press starts the camera following");

        // Later frames hand the turn to the physics step, which slow time makes rare.
        arena.MoveTo(-3f, -2f);
        // This works only while no physics step falls inside the single slowed frame. The new aim
        // must also lie more than 30 degrees from the old one, or the check could not tell a
        // waiting chair from a turned one.
        arena.Frames(1);
        Vector3 toNew = FlatFromHero(arena, new Vector3(-3f, 0f, -2f));
        Assert.True(Angle(chair.Transform.Forward, toNew) > 30f, "the chair turned without a physics step");
        Assert.True(arena.RunUntil(() => Angle(chair.Transform.Forward, toNew) < 1f, 30), "the chair never turned to the new aim");
        Assert.Equal(Player.AimTimeScale, arena.TimeScale);

        arena.Release();
        arena.Frames(1);
        Assert.Equal(1f, arena.TimeScale);
        // The four flags are joined with "or", so one left set after the release is enough to
        // fail.
        Assert.False(arena.Hero.hold || arena.Hero.holdOnly || arena.Hero.aimWaiter || arena.Hero.laserLock);
        Assert.Single(arena.Bullets());
        arena.AssertClean();
    }

    [Fact]
    public void TheFirstAim_SwapsTheStartPanelForThePlayHud()
    {
        var arena = new GunnerArena();
        Player hero = arena.Hero;
        arena.Frames(2);
        // The four panels swap in pairs: begin and info1 show before the first aim, pause and
        // info2 after it.
        Assert.True(hero.begin!.ActiveSelf && hero.info1!.ActiveSelf);
        Assert.False(hero.pause!.ActiveSelf || hero.info2!.ActiveSelf);

        arena.PressAt(1f, 0f);
        arena.Frames(2);
        Assert.True(hero.started);
        Assert.False(hero.begin.ActiveSelf || hero.info1.ActiveSelf);
        Assert.True(hero.pause.ActiveSelf && hero.info2.ActiveSelf);

        arena.Release();
        arena.Frames(1);
        // info2 lasts only until the release, while the pause button stays, which the next test
        // depends on.
        Assert.False(hero.info2.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void PressingThePauseButton_NeitherAimsNorFires_AndPauses()
    {
        var arena = new GunnerArena();
        // A first shot is needed because the pause button is hidden until the hero has aimed once.
        arena.Shoot(1f, 2f);
        arena.Frames(30);
        Assert.True(arena.Hero.pause!.ActiveSelf);
        // This is the baseline for the count after the pause. The first bullet is part of both, so
        // it has to stay in the world through the five frames between.
        int shots = arena.World.Objects.Count(o => o.Name == "HeroBullet");

        // The pause button sits at the top left of the 540 x 960 screen.
        arena.Headless.Input.Press(new System.Numerics.Vector2(56f, 912f));
        arena.Frames(3);
        Assert.True(arena.Ui.hover);
        Assert.False(arena.Hero.holdOnly);
        // Full speed while the finger is down shows that the press was not taken as an aim, since
        // an aim would have slowed time. The pause itself comes with the release.
        Assert.Equal(1f, arena.TimeScale);
        arena.Release();
        arena.Frames(2);

        Assert.True(arena.Ui.stop);
        Assert.Equal(0f, arena.TimeScale);
        Assert.Equal(shots, arena.World.Objects.Count(o => o.Name == "HeroBullet"));
        Assert.True(arena.World.Find("GunnerUI")!.FindChild("PausePanel")!.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void Recoil_KicksTheChairBackAgainstTheShot_WithTheImpulseOverItsMass()
    {
        var arena = new GunnerArena();
        arena.PressAt(2f, 2f);
        arena.Frames(5);
        arena.Release();
        arena.Frames(1);

        Vector3 aim = VectorMath.Normalized(arena.Hero.cDir);
        // An impulse changes velocity by impulse over mass, and the minus sign turns it against
        // the shot. A chairForce of 6 on a mass of 3 would give 2 units a second. The check comes
        // one frame after the release, before sliding can wear the speed down.
        Vector3 expected = -aim * (arena.Hero.chairForce / arena.Chair.Mass);
        Assert.True(Vector3.Distance(expected, arena.Chair.Velocity) < 1e-3f, $"chair moves at {arena.Chair.Velocity}, expected {expected}");

        // Sliding, the chair spins; it settles when it stops.
        Quaternion before = arena.Chair.Rotation;
        arena.Frames(20);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 means a turn of about half a degree.
        Assert.True(Quaternion.Dot(before, arena.Chair.Rotation) < 0.99999f, "the sliding chair did not spin");
        arena.AssertClean();
    }

    [Theory]
    // "Weapon", flag, model, speed, ricochets, arm radius (0 keeps the template's).
    [InlineData(0, "pistol", "Pistol", 34f, 2, 0f)]
    [InlineData(1, "sniper", "Sniper", 36f, 2, 0.2f)]
    [InlineData(2, "SMG", "SMG", 35f, 1, 0.2f)]
    [InlineData(3, "shutgun", "Shotgun", 30f, 1, 0.2f)]
    [InlineData(4, "bazuka", "Bazooka", 30f, 0, 0.2f)]
    public void TheSavedWeapon_ShowsItsModel_AndSetsItsFlagSpeedAndRicochets(int weapon, string flag, string model, float speed, int richo, float armRadius)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, weapon);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store });
        Player hero = arena.Hero;

        Assert.Equal(flag, WeaponFlag(hero));
        // Same compares identity: the hero must hold the very object under the chair's mount, not
        // a copy with an equal name.
        Assert.Same(Mount(arena, model), hero.gun_V);
        Assert.True(hero.gun_V!.ActiveSelf);
        // Exactly one gun may show. Guide2 is left out of the count because it hangs under the
        // same mount without being a gun.
        Assert.Equal(1, Mounted(arena).Count(go => go.ActiveSelf && go.Name != "Guide2"));
        Assert.Equal(speed, hero.attackForce);
        Assert.Equal(richo, hero.richo);
        Assert.Same(hero.gun_V.Transform.Find("FirePoint"), hero.firePoint_V);
        float radius = hero.r2!.GetComponent<CapsuleCollider>()!.Radius;
        // The pistol row passes 0 and so expects the template's 0.055, while the other rows expect
        // their own 0.2. Both arm colliders must agree.
        Assert.Equal(armRadius == 0f ? 0.055f : armRadius, radius, 1e-4f);
        Assert.Equal(radius, hero.r3!.GetComponent<CapsuleCollider>()!.Radius);
        // Only the shotgun has a spread. Its 4.2 degrees is the unit from which the pellet angles
        // are built.
        Assert.Equal(weapon == 3 ? 4.2f : 0f, hero.sAngle);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void AWeaponOutsideZeroToFour_ShowsNoGun_AndNothingEverFires(int weapon)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, weapon);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store });

        Assert.Null(WeaponFlag(arena.Hero));
        Assert.Null(arena.Hero.gun_V);
        // Guide2 is not excepted here, so nothing at all under the mount may be active.
        Assert.DoesNotContain(Mounted(arena), go => go.ActiveSelf);
        arena.Shoot(2f, 2f);
        // The extra frames give a delayed shot, such as one from a burst, time to appear.
        arena.Frames(30);
        Assert.Empty(arena.Bullets());
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Cap")]
    [InlineData(2, "TopHat")]
    [InlineData(3, "Crown")]
    [InlineData(7, null)]
    public void TheSavedHat_IsTheOneShown(int hat, string? shown)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Hat, hat);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store });
        Player hero = arena.Hero;

        GameObject[] hats = [hero.hat1!, hero.hat2!, hero.hat3!];
        // SingleOrDefault throws when two hats are active, so this also proves that no second hat
        // shows. With none active it gives null, which the rows for 0 and 7 expect.
        Assert.Equal(shown, hats.SingleOrDefault(h => h.ActiveSelf)?.Name);
    }

    [Fact]
    public void EveryGunnerLevel_MarksTheFirstSixUnlockKeys()
    {
        var store = new MemoryProgressStore();
        // Constructing the arena is all it takes to write the keys, so the object itself is
        // discarded.
        _ = new GunnerArena(new GunnerArenaOptions { Store = store });

        Assert.All(Enumerable.Range(1, 6), n => Assert.Equal(1, store.GetInt("W" + n, 0)));
        Assert.Equal(0, store.GetInt("W7", 0));
    }

    [Fact]
    public void TheSmg_FiresABurstOfFour_AndIsLockedForThreeShotIntervals()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 2);
        // A frame of 0.01 s makes the 0.1 s between shots ten frames long, fine enough to measure.
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store, FrameTime = 0.01f });
        Player hero = arena.Hero;

        arena.Shoot(0f, 4f);
        // The release's own bullet goes into the set first, so the loop records only later ones
        // and the 0 in shotFrames stands for this shot.
        var seen = new HashSet<GameObject>(arena.Bullets());
        Assert.Single(seen);
        Assert.True(hero.attLock);
        long firstShot = arena.Host.Clock.FrameCount;
        var shotFrames = new List<long> { 0 };
        // Sixty frames are 0.6 s, twice what the burst needs, so a fifth shot would be caught too.
        // Looking after each frame matters, because a bullet's frame of appearance is what gets
        // measured.
        for (int i = 0; i < 60; i++)
        {
            arena.Frames(1);
            foreach (GameObject b in arena.Bullets())
            {
                if (seen.Add(b))
                {
                    shotFrames.Add(arena.Host.Clock.FrameCount - firstShot);
                }
            }
        }

        // One shot each 0.1 s (10 frames, give or take the frame a wait ends in): the release's, then three more.
        Assert.Equal(4, shotFrames.Count);
        for (int i = 1; i < 4; i++)
        {
            Assert.InRange(shotFrames[i] - shotFrames[i - 1], 10L, 11L);
        }

        Assert.False(hero.attLock);
        // Each of the four shots must have played its own sound.
        Assert.Equal(4, arena.Host.Audio.Pending.Count(r => r.Clip.Name == "smgS"));
        arena.AssertClean();
    }

    [Fact]
    public void AnSmgRelease_DuringTheLock_FiresNothing_ButStillFlashesAndKicks()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 2);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store, FrameTime = 0.01f });
        arena.Shoot(0f, 4f, frames: 2);
        int bulletsAfterFirst = CountSpawned(arena);

        // Straight away, inside the 0.3 s lock.
        arena.PressAt(0f, 4f);
        arena.Frames(2);
        // Counted after the second press and just before its release, so the difference of one
        // belongs to that release alone.
        int flashes = CountNamed(arena, "MuzzleFlash");
        arena.Release();
        arena.Frames(1);

        Assert.True(arena.Hero.attLock);
        Assert.Equal(flashes + 1, CountNamed(arena, "MuzzleFlash"));
        Assert.True(arena.Chair.Velocity.LengthSquared() > 0.1f, "no kick");
        // Fewer frames have passed since the first shot than the ten between two shots of a burst,
        // so the burst has not added its second bullet yet and an equal count means that this
        // release fired none.
        Assert.Equal(bulletsAfterFirst, CountSpawned(arena));
    }

    [Fact]
    public void TheShotgun_FiresFourPellets_AtTheirAnglesFromTheAim()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 3);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store });

        arena.Shoot(1f, 3f);

        Vector3 aim = VectorMath.Normalized(arena.Hero.cDir);
        List<GameObject> pellets = arena.Bullets();
        Assert.Equal(4, pellets.Count);
        // Sorting makes the check independent of the order in which the pellets were spawned.
        float[] angles = [.. pellets.Select(p => SignedAngle(aim, p.GetComponent<RigidBody>()!.Velocity)).Order()];
        // The angles are the spread of 4.2 times 0.66 and times 2: 2.772 and 8.4 degrees to either
        // side. No pellet flies along the aim itself.
        Assert.Equal([-8.4f, -2.772f, 2.772f, 8.4f], angles, new Close(0.05f));
        Assert.All(pellets, p => Assert.Equal(30f, p.GetComponent<RigidBody>()!.Velocity.Length(), 0.05f));
        Assert.All(pellets, p => Assert.Equal(1, p.GetComponent<BulletP>()!.richo));
        Assert.All([arena.Hero.lr5!, arena.Hero.lr6!, arena.Hero.lr7!, arena.Hero.lr8!], l => Assert.False(l.Enabled));
        arena.AssertClean();
    }

    [Fact]
    public void TheDoublePistol_FiresTwoBulletsInOneFrame_TheSecondKeepingTheTemplatesRicochets()
    {
        // The flag is set through the options so that the second gun and its line are already
        // showing once the arena is built.
        var arena = new GunnerArena(new GunnerArenaOptions { Hero = h => h.doubledGun = true });
        Assert.True(arena.Hero.gun1!.ActiveSelf && arena.Hero.gun2!.ActiveSelf && arena.Hero.lr2!.GameObject.ActiveSelf);

        arena.Shoot(0f, 4f);

        List<GameObject> shots = arena.Bullets();
        Assert.Equal(2, shots.Count);
        // This relies on Bullets returning the shots in the order they were fired.
        Assert.Same(arena.Hero.bulletClone, shots[0]);
        Assert.Same(arena.Hero.bulletClone2, shots[1]);
        Vector3 v1 = shots[0].GetComponent<RigidBody>()!.Velocity;
        Vector3 v2 = shots[1].GetComponent<RigidBody>()!.Velocity;
        Assert.True(Vector3.Distance(v1, v2) < 1e-3f, "the two pistols fire along the same aim");
        // bulletHeight is held as a positive depth, so the bullet's Y is its negative.
        Assert.Equal(-arena.Hero.bulletHeight, shots[1].Transform.Position.Y, 1e-3f);
        Assert.Equal(2, shots[0].GetComponent<BulletP>()!.richo);
        // Only the first bullet gets the weapon's two ricochets; the second must match whatever
        // the template carries.
        Assert.Equal(GunnerArena.Template("HeroBullet").GetComponent<BulletP>()!.richo, shots[1].GetComponent<BulletP>()!.richo);
        arena.AssertClean();
    }

    [Fact]
    public void TheSniperBullet_IsPiercingAndFourTimesHeavier()
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, 1);
        var arena = new GunnerArena(new GunnerArenaOptions { Store = store });

        arena.Shoot(0f, 4f);

        GameObject shot = Assert.Single(arena.Bullets());
        float templateMass = GunnerArena.Template("HeroBullet").GetComponent<RigidBody>()!.Mass;
        Assert.Equal(templateMass * Player.SniperMass, shot.GetComponent<RigidBody>()!.Mass, 1e-4f);
        Assert.True(shot.GetComponent<BulletP>()!.sniperB);
        // The bullet's fifth child has a BulletP of its own, which needs the sniper flag as well.
        // The lookup goes by position, so reordering the template's children breaks it.
        Assert.True(shot.Transform.GetChild(4).GetComponent<BulletP>()!.sniperB);
        Assert.Equal(36f, shot.GetComponent<RigidBody>()!.Velocity.Length(), 0.01f);
    }

    [Fact]
    public void AReleaseAfterAHoldWithoutDirection_FiresAlongTheGunsFacing()
    {
        // The hero at the origin; a finger where the aim ray meets nothing leaves the aim point at the origin too, so
        // the hold never gets a direction.
        var arena = new GunnerArena(new GunnerArenaOptions { ChairAt = new Vector3(0f, GunnerArena.FloorTop, 0f), ChairYaw = 30f });
        // The point lies 2 pixels below the top edge of the 960-pixel screen.
        arena.Headless.Input.Press(new Vector2(270f, 958f));
        arena.Frames(4);
        Assert.Equal(Vector3.Zero, arena.Hero.hitPoint);
        // hold needs a direction and stays false, while holdOnly and slow time need only the
        // finger. The two flags must not be treated as one.
        Assert.False(arena.Hero.hold);
        Assert.True(arena.Hero.holdOnly);
        Assert.Equal(Player.AimTimeScale, arena.TimeScale);
        arena.Release();
        arena.Frames(1);

        GameObject shot = Assert.Single(arena.Bullets());
        // Without an aim direction the shot follows the line from the fire point to fiP, so that
        // line is the expected course.
        Vector3 facing = VectorMath.Normalized(arena.Hero.fiP!.Position - arena.Hero.firePoint_V!.Position);
        Assert.True(Angle(shot.GetComponent<RigidBody>()!.Velocity, facing) < 1f);
    }

    [Fact]
    public void WhileHeld_ThePreviewRunsFromTheFirePointToTheFirstWall_FromTheSecondHeldFrame()
    {
        var arena = new GunnerArena();
        arena.PressAt(3f, 1f);
        arena.Frames(1);
        Assert.False(arena.Hero.lr!.Enabled && arena.Hero.lr.PositionCount == 2, "the preview drew on the first held frame");

        arena.Frames(1);
        var line = arena.Hero.lr!;
        Assert.True(line.Enabled);
        Assert.Equal(2, line.PositionCount);
        Assert.True(Vector3.Distance(arena.Hero.firePoint_V!.Position, line.GetPosition(0)) < 1e-3f);
        Vector3 end = line.GetPosition(1);
        // HalfSize is a Vector2, so its Y is the half depth along z. Only the right and far walls
        // are accepted as the end of the line.
        Assert.True(MathF.Abs(end.X - (arena.Options.HalfSize.X)) < 1e-3f || MathF.Abs(end.Z - arena.Options.HalfSize.Y) < 1e-3f, $"the preview ends at {end}, not on a wall");

        arena.Release();
        arena.Frames(1);
        Assert.False(line.Enabled);
    }

    /// <summary>
    /// Height is dropped because the chair turns in the floor plane only; a finger point above or
    /// below the hero must not change the angle.
    /// </summary>
    private static Vector3 FlatFromHero(GunnerArena arena, Vector3 point)
    {
        Vector3 at = arena.Hero.Transform.Position;
        return new Vector3(point.X - at.X, 0f, point.Z - at.Z);
    }

    /// <summary>
    /// Unsigned, and blind to height: 10 degrees to the left and 10 to the right read the same.
    /// SignedAngle is there for telling sides apart.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) => VectorMath.Angle(new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z));

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about world down, in the floor plane.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z);
        float b = MathF.Atan2(to.X, to.Z);
        float d = (a - b) * VectorMath.Rad2Deg;
        // Each heading lies within 180 degrees of zero, so the difference stays within 360 and one
        // correction is enough. Headings of 170 and -170 differ by 340, which becomes -20.
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>
    /// Flags are tried in this order and the first one set gives the name; null means that no
    /// weapon was chosen.
    /// </summary>
    private static string? WeaponFlag(Player hero) =>
        hero.pistol ? "pistol" : hero.sniper ? "sniper" : hero.SMG ? "SMG" : hero.shutgun ? "shutgun" : hero.bazuka ? "bazuka" : null;

    private static GameObject Mount(GunnerArena arena, string name) => arena.Chair.GameObject.FindChild("GunMount/" + name)!;

    /// <summary>
    /// Direct children only, active or not, so callers filter on ActiveSelf themselves.
    /// </summary>
    private static IEnumerable<GameObject> Mounted(GunnerArena arena) =>
        arena.Chair.GameObject.FindChild("GunMount")!.Transform.Children.Select(t => t.GameObject);

    private static int CountNamed(GunnerArena arena, string name) => arena.World.Objects.Count(o => o.Name == name && !o.IsDestroyPending);

    /// <summary>
    /// Unlike CountNamed, this keeps bullets already waiting to be destroyed, so one that hits
    /// something does not hide a newly fired one.
    /// </summary>
    private static int CountSpawned(GunnerArena arena) => arena.World.Objects.Count(o => o.Name == "HeroBullet");

    /// <summary>
    /// Lets Assert.Equal compare float sequences element by element within a tolerance: at 0.05,
    /// 2.75 passes for 2.772.
    /// </summary>
    private sealed class Close(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats that count as equal here may differ in their bits, so only a constant keeps
        /// the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
