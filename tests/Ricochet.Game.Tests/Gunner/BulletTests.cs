/*
 * Fires the hero's real weapons in a GunnerArena and follows single bullets through walls, bodies,
 * other bullets and back to the hero. Armed picks the weapon by saving its number before the arena
 * is built; tests without it use the arena's default. Most tests run until one event, such as a
 * contact, a counter change or a destruction, and assert in that same frame, before anything later
 * can blur the result. ContactLog components added to walls or a hip supply the moment and the
 * velocity of a contact.
 */
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The hero's bullets in the shipped arena walls and against bodies: ricochet allowance, the bounce itself, the preview's promise, the damage rules.</summary>
public sealed class BulletTests
{
    [Theory]
    // "Weapon", the wall contacts its bullets survive.
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void ABullet_SurvivesItsRicochets_AndGoesAtTheNextWall(int weapon, int survives)
    {
        GunnerArena arena = Armed(weapon);
        arena.ShootToward(70f);
        // For the shotgun this follows one pellet of the four.
        BulletP first = arena.Bullets()[0].GetComponent<BulletP>()!;
        var counts = new List<int>();

        Assert.True(arena.RunUntil(() =>
        {
            // The predicate runs between frames, so it doubles as a recorder: it notes each new
            // counter value before reporting whether the bullet is gone, and so the last value is
            // kept too.
            if (counts.Count == 0 || counts[^1] != first.counter)
            {
                counts.Add(first.counter);
            }

            return first.GameObject.IsDestroyed;
        }, 600), "the bullet is still flying");

        // With two ricochets the counter ends at 3 and the record reads 0, 1, 2, 3. Two contacts
        // within one frame would leave a gap and fail the sequence.
        Assert.Equal(survives + 1, first.counter);
        // Alive after each contact it survives, gone at the one after.
        Assert.Equal(Enumerable.Range(0, survives + 2), counts);
        arena.AssertClean();
    }

    [Theory]
    [InlineData(0, 34f)]
    [InlineData(1, 36f)]
    [InlineData(2, 35f)]
    [InlineData(3, 30f)]
    public void ABounce_MirrorsTheAngle_AndKeepsTheSpeed(int weapon, float speed)
    {
        GunnerArena arena = Armed(weapon);
        arena.ShootToward(40f);
        GameObject shot = arena.Bullets()[0];
        RigidBody body = shot.GetComponent<RigidBody>()!;
        BulletP script = shot.GetComponent<BulletP>()!;
        Vector3 before = body.Velocity;
        Assert.Equal(speed, before.Length(), 0.01f);

        // Stops at the first contact, so the velocity read next cannot include a second bounce.
        Assert.True(arena.RunUntil(() => script.counter == 1, 120), "no wall contact");
        Vector3 after = body.Velocity;

        // The first wall it meets is the right one (normal −x).
        Vector3 mirrored = new(-before.X, 0f, before.Z);
        Assert.True(VectorMath.Angle(mirrored, after) < 1f, $"came in at {before}, left at {after}");
        // Up to 3 percent of the speed may be lost: a pistol bullet at 34 must keep at least
        // 32.98.
        Assert.True(after.Length() >= 0.97f * speed, $"kept {after.Length():F2} of {speed}");
        Assert.Equal(0f, after.Y);
    }

    [Theory]
    // Aims (0 is +x) that meet a wall at 20 to 60 degrees from its normal.
    [InlineData(20f)]
    [InlineData(55f)]
    [InlineData(120f)]
    [InlineData(160f)]
    public void ThePreview_EndsWhereTheBulletFirstMeetsAWall(float degrees)
    {
        var arena = new GunnerArena();
        var walls = new List<ContactLog>();
        foreach (string name in new[] { "WallLeft", "WallRight", "WallFar", "WallNear" })
        {
            // Each wall gets its own log, so the test can tell which one was struck as well as
            // when.
            walls.Add(arena.World.Find(name)!.AddComponent<ContactLog>());
        }

        Vector3 at = arena.Hero.Transform.Position;
        float r = degrees * MathF.PI / 180f;
        // The finger goes 3 units from the hero along the angle; 20 degrees gives an offset of
        // about 2.82 in x and 1.03 in z.
        arena.PressAt(at.X + 3f * MathF.Cos(r), at.Z + 3f * MathF.Sin(r));
        arena.Frames(4);
        // The end must be read while the finger is still down, because the release switches the
        // line off.
        Vector3 end = arena.Hero.lr!.GetPosition(1);
        arena.Release();
        arena.Frames(1);

        // Where the bullet's ball, flying its course, first touches a wall.
        GameObject shot = arena.Bullets()[0];
        float radius = shot.GetComponent<SphereCollider>()!.Radius;
        // A sphere of the bullet's own radius is swept along its velocity, since a thin ray would
        // meet a slanted wall at a different point than the ball's surface does. Layer 0 holds the
        // walls.
        Assert.True(arena.Host.Physics.SphereCast(shot.Transform.Position, radius, shot.GetComponent<RigidBody>()!.Velocity, out RaycastHit touch,
            float.PositiveInfinity, LayerMask.Of(0)), "the shot's course meets no wall");
        Assert.True(arena.RunUntil(() => walls.Any(w => w.Entries.Count > 0), 200), "no wall was hit");
        // Confirms the sweep against the real flight before its touch point is used to judge the
        // preview.
        Assert.Same(touch.GameObject, walls.First(w => w.Entries.Count > 0).GameObject);

        float apart = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(touch.Point.X, touch.Point.Z));
        Assert.True(apart < 0.1f, $"preview ends at {end}, the bullet touches the wall at {touch.Point} ({apart:F3} apart)");
    }

    [Theory]
    // "Weapon", whether the struck collider carries the Head marker, health taken, whether the hip is knocked back.
    [InlineData(0, false, 1f, true)]
    [InlineData(0, true, 2f, true)]
    [InlineData(1, false, 2f, false)]
    [InlineData(1, true, 3f, false)]
    [InlineData(2, false, 1f, true)]
    public void ABodyHit_TakesOneHealth_TwoForTheSniper_OneMoreOnAHead_AndKnocksTheHipBack(int weapon, bool head, float taken, bool knocked)
    {
        GunnerArena arena = Armed(weapon, frameTime: 0.02f);
        AnimatedRagdoll body = arena.AddBody(0f, 0f, health: 10f);
        GameObject hip = body.ragdollPoses[0].GameObject;
        if (head)
        {
            // The marker goes on the hip itself, so both kinds of hit can be tested with the same
            // aim and the same collider.
            hip.AddComponent<Head>();
        }

        ContactLog log = hip.AddComponent<ContactLog>();
        // The body gets a second to settle, since the shot is aimed at the hip's position as read
        // afterwards.
        arena.RunSeconds(1f);
        Vector3 hipAt = hip.Transform.Position;
        arena.Shoot(hipAt.X, hipAt.Z);

        Assert.True(arena.RunUntil(() => log.Entries.Exists(IsBullet), 60), "the bullet never reached the body");
        // A sniper hit on a head takes 2 + 1 = 3, leaving 7 of 10.
        Assert.Equal(10f - taken, body.enCurrentHealth);
        Assert.Same(body.injuredMat, body.mesh!.Material);
        Vector3 hipVelocity = hip.GetComponent<RigidBody>()!.Velocity;
        Vector3 bulletVelocity = log.Entries.First(IsBullet).OtherVelocity;
        if (knocked)
        {
            // The hip takes on the bullet's velocity at contact, scaled by KnockBack, rather than
            // having it added to its own.
            Assert.True(Vector3.Distance(bulletVelocity * BulletP.KnockBack, hipVelocity) < 0.5f, $"hip at {hipVelocity}, bullet at {bulletVelocity}");
        }
        else
        {
            // The sniper's hip may still be pushed by the collision, but to less than half the
            // speed a knock-back would give.
            Assert.True(hipVelocity.Length() < 0.5f * BulletP.KnockBack * bulletVelocity.Length(), $"the hip was knocked back to {hipVelocity}");
        }

        // One bullet, one hit (the SMG's burst brings more bullets).
        if (weapon != 2)
        {
            // Thirty frames of 0.02 s show that the same bullet does no further damage.
            arena.Frames(30);
            Assert.Equal(10f - taken, body.enCurrentHealth);
        }
    }

    [Fact]
    public void ASniperBullet_IsNotSpentByItsFirstBody_ItFliesOnAndHurtsTheNext()
    {
        GunnerArena arena = Armed(1);
        AnimatedRagdoll near = arena.AddBody(0f, -2f, health: 10f, name: "Near");
        AnimatedRagdoll far = arena.AddBody(0f, 2f, health: 10f, name: "Far");
        arena.RunSeconds(1f);

        // Both bodies stand on x = 0, so aiming at the far hip sends the bullet through the near
        // one first.
        Vector3 hip = far.ragdollPoses[0].Position;
        arena.Shoot(hip.X, hip.Z);
        GameObject shot = Assert.Single(arena.Bullets());
        Assert.True(arena.RunUntil(() => far.enCurrentHealth < 10f, 120), "the far body was never hit");

        // Each body loses the sniper's full 2, so passing through the first does not weaken the
        // second hit.
        Assert.Equal(8f, near.enCurrentHealth);
        Assert.Equal(8f, far.enCurrentHealth);
        Assert.False(shot.IsDestroyed);
        Assert.True(shot.GetComponent<BulletP>()!.sHitOnce);
    }

    [Fact]
    public void ABulletThatComesBackToTheHero_HurtsHimOnce_AndIsGone()
    {
        var arena = new GunnerArena();
        float health = arena.Bar.currentHealth;

        // Straight at the far wall: it comes straight back.
        arena.ShootToward(90f);
        GameObject shot = arena.Bullets()[0];
        Assert.True(arena.RunUntil(() => shot.IsDestroyed, 200), "the bullet never came back");

        Assert.Equal(health - arena.Bar.damage1, arena.Bar.currentHealth);
        // At least one wall contact proves that the bullet came back by a bounce, and a count
        // within richo shows that it was the hero, not a wall, that ended it.
        Assert.InRange(shot.GetComponent<BulletP>()!.counter, 1, shot.GetComponent<BulletP>()!.richo);
        arena.AssertClean();
    }

    [Fact]
    public void AnEnemyBullet_IsShotDown_ByTheHerosBullet()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { FrameTime = 0.02f });
        Vector3 at = arena.Hero.Transform.Position;
        GameObject enemyShot = arena.World.Add(GunnerArena.Template("GunmanBullet"));
        // Set 8 units ahead and flying toward the hero. With both in flight the gap closes at 12 +
        // 34 = 46 units a second, about 0.17 s, well within the 60 frames allowed.
        enemyShot.Transform.Position = new Vector3(at.X, En1.BulletHeight, at.Z + 8f);
        enemyShot.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, -12f);

        arena.ShootToward(90f);
        GameObject shot = arena.Bullets()[0];
        Assert.True(arena.RunUntil(() => enemyShot.IsDestroyed, 60), "the enemy bullet flew on");
        Assert.False(shot.IsDestroyed);
        // A counter of 0 shows that shooting down another bullet uses up no ricochet.
        Assert.Equal(0, shot.GetComponent<BulletP>()!.counter);
    }

    /// <summary>
    /// Goes by the root's name, because the collider that touched may belong to a child of the
    /// bullet.
    /// </summary>
    private static bool IsBullet((GameObject Other, Vector3 Point, Vector3 OtherVelocity, long Frame) e) => e.Other.Root.Name == "HeroBullet";

    /// <summary>
    /// The weapon number is stored before the arena is built, since the hero is armed from it
    /// during construction.
    /// </summary>
    private static GunnerArena Armed(int weapon, float frameTime = 1f / 60f)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.Weapon, weapon);
        return new GunnerArena(new GunnerArenaOptions { Store = store, FrameTime = frameTime });
    }
}
