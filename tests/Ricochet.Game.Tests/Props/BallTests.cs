/*
 * Breaks a coin ball in four ways: by a real throw, a barrel blast, hand-made blade contacts and a
 * hand blade. Each test places the ball through StageArena's populate callback, triggers the hit,
 * then reads expDir, the loose pieces under sha, and the coin held in activate. The throw runs
 * through physics, so its checks allow for gravity and rounding; Touch and Exp act at once, so
 * piece velocities can be compared exactly when no frame has run in between.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Props;

/// <summary>The shipped coin ball: what breaks it, where its pieces fly, and the coin it lets go of once.</summary>
public sealed class BallTests
{
    /// <summary>
    /// Shared by the tests as the ball's spot; the blast test shifts the ball sideways from it and
    /// puts the barrel here.
    /// </summary>
    private static readonly Vector3 BallAt = new(0f, -4.5f, -1f);

    /// <summary>
    /// Inactive children are included so the pieces are found whether or not sha has been switched
    /// on.
    /// </summary>
    private static List<RigidBody> Pieces(BB ball)
    {
        var pieces = new List<RigidBody>();
        ball.sha!.GetComponentsInChildren(pieces, includeInactive: true);
        return pieces;
    }

    [Fact]
    public void TheBlade_BreaksTheBall_FlyingOn_AndItsCoinComesOutOnce()
    {
        BB ball = null!;
        var arena = new StageArena(populate: a =>
        {
            ball = a.Place<BB>("CoinBall", BallAt);
            // A robot with zero speed stands off to the side, clear of the throw along Z, so a foe
            // remains in the level while the ball is tested.
            a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        }).Begin();
        // Held now because the coin loses its parent when the ball breaks and must still be
        // checked after the ball is destroyed.
        GameObject coin = ball.activate!;

        arena.Throw(0f, 1f);
        // Read straight after the throw, before the ball is met, as the reference for the stored
        // direction, the pieces' speed and the blade's undisturbed flight.
        Vector3 launched = arena.Hero.rb!.Velocity;
        Assert.True(arena.RunUntil(() => ball.sha!.ActiveSelf, 60), "the throw never broke the ball");

        Assert.True(ball.blade);
        Assert.Equal(launched, ball.expDir);
        Assert.Null(ball.sha!.Transform.Parent);
        Assert.True(coin.ActiveSelf);
        Assert.Null(coin.Transform.Parent);
        Assert.False(ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(ball.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal([0.2f], arena.Plays("shieldHitW"));
        // Precision 0 compares the speeds as whole numbers, which absorbs the small change a
        // physics step makes.
        foreach (RigidBody piece in Pieces(ball))
        {
            // A quarter of the blade's speed, then the upward kick (less what one step of gravity took).
            Assert.Equal(launched.Z * 0.25f, piece.Velocity.Z, 0);
            Assert.True(piece.Velocity.Y > 1.5f, $"piece {piece.Velocity}");
        }

        Assert.True(launched.Z - arena.Hero.rb.Velocity.Z < 0.01f, "the ball slowed the blade");
        arena.Seconds(1f);
        Assert.Equal(1, arena.Gold);

        // Back through where it stood: nothing is left to break and no second coin.
        arena.Throw(0f, -1f);
        arena.Seconds(1.5f);
        Assert.Equal(1, arena.Gold);
        // The broken ball lingers: it still exists about 2.5 seconds after breaking and is gone by
        // about 5.5. The coin was detached, so it outlives the ball.
        Assert.False(ball.GameObject.IsDestroyed);
        arena.Seconds(3f);
        Assert.True(ball.GameObject.IsDestroyed);
        Assert.False(coin.IsDestroyed);
        arena.AssertClean();
    }

    [Theory]
    // A blast's offset is not normalised: the pieces take offset x expForce, then the kick upward.
    [InlineData(3f, 6f)]
    [InlineData(1f, 2f)]
    public void ABlast_ThrowsThePiecesAlongItsOffset_TimesTheForce(float away, float speed)
    {
        // The rows fix the force at 2: an offset of 3 gives speed 6, an offset of 1 gives 2.
        BB ball = null!;
        BarrelN barrel = null!;
        var arena = new StageArena(populate: a =>
        {
            ball = a.Place<BB>("CoinBall", BallAt + new Vector3(away, 0f, 0f));
            // Ball and barrel share height and depth, so the offset lies purely along X. A radius
            // of 3.4 covers the farther row at 3.
            barrel = a.Place<BarrelN>("Barrel", new Vector3(BallAt.X, -4.5f, BallAt.Z), tune: b => b.GetComponent<BarrelN>()!.expRadius = 3.4f);
        }).Begin();

        barrel.Exp();

        Assert.False(ball.blade);
        Assert.Equal(new Vector3(away, 0f, 0f), ball.expDir);
        foreach (RigidBody piece in Pieces(ball))
        {
            // No frame runs after Exp, so gravity has taken nothing and the upward part equals
            // upForce exactly.
            Assert.Equal(new Vector3(speed, ball.upForce, 0f), piece.Velocity);
        }

        Assert.True(ball.activate!.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void AShieldedBall_BreaksAMomentAfterTheHit_WithTheVelocityAtTheHit()
    {
        BB ball = null!;
        var arena = new StageArena(populate: a => ball = a.Place<BB>("CoinBall", BallAt, tune: b => b.GetComponent<BB>()!.shield = true)).Begin();
        var edge = arena.Blade.blade1!.GetComponent<CapsuleCollider>()!;
        arena.Hero.rb!.Velocity = new Vector3(0f, 0f, 20f);
        Vector3 hit = arena.Hero.rb.Velocity;

        Touch(arena, ball.GameObject, ContactEvent.TriggerEnter, edge);
        Assert.False(ball.shield);
        Assert.False(ball.sha!.ActiveSelf);
        // Stopping the hero before the delayed break shows that the ball uses the velocity kept
        // from the hit. A quarter of 20 is 5, so the pieces must pass 4; reading the current
        // velocity would give 0.
        arena.Hero.rb.Velocity = Vector3.Zero;

        arena.Frames(2);
        Assert.True(ball.sha.ActiveSelf);
        Assert.Equal(hit, ball.expDir);
        Assert.All(Pieces(ball), p => Assert.True(p.Velocity.Z > 4f, $"piece {p.Velocity}"));
        arena.AssertClean();
    }

    [Fact]
    public void ASolidHit_BreaksTheBall_ButKeepsItsCoin()
    {
        BB ball = null!;
        var arena = new StageArena(populate: a => ball = a.Place<BB>("CoinBall", BallAt)).Begin();
        var edge = arena.Blade.blade1!.GetComponent<CapsuleCollider>()!;
        arena.Hero.rb!.Velocity = new Vector3(8f, 0f, 0f);

        Touch(arena, ball.GameObject, ContactEvent.CollisionEnter, edge);

        Assert.True(ball.sha!.ActiveSelf);
        // A quarter of 8 gives 2 along X, with no upward kick here, unlike the trigger hit and the
        // blast.
        Assert.All(Pieces(ball), p => Assert.Equal(new Vector3(2f, 0f, 0f), p.Velocity));
        Assert.False(ball.activate!.ActiveSelf);
        arena.Seconds(1f);
        Assert.Equal(0, arena.Gold);
        arena.AssertClean();
    }

    [Fact]
    public void AHandBlade_BreaksTheBall()
    {
        BB ball = null!;
        var arena = new StageArena(populate: a => ball = a.Place<BB>("CoinBall", BallAt)).Begin();
        var hand = new GameObject("Hand");
        hand.AddComponent<HBlade>();
        SphereCollider grip = hand.AddComponent<SphereCollider>();
        grip.IsTrigger = true;
        arena.World.Add(hand);
        arena.Frames(1);

        // The contact goes to the hand, not the ball, with the hand's own collider first, so it is
        // the hand's side that has to break the ball.
        arena.Host.Callbacks.DispatchContact(hand, ContactEvent.TriggerEnter,
            new Contact(grip, ball.GetComponent<BoxCollider>()!, BallAt, Vector3.Zero, Vector3.Zero));

        Assert.True(ball.sha!.ActiveSelf);
        Assert.True(ball.activate!.ActiveSelf);
        arena.AssertClean();
    }

    /// <summary>
    /// Delivers a contact straight to the target's callbacks without waiting for physics, so the
    /// kind of contact and the hero's velocity are exactly what the test sets. The target's own
    /// collider comes first, the one that touched it second.
    /// </summary>
    private static void Touch(StageArena arena, GameObject target, ContactEvent kind, Collider other) =>
        arena.Host.Callbacks.DispatchContact(target, kind,
            new Contact(target.GetComponent<Collider>()!, other, other.Transform.Position, Vector3.Zero, Vector3.Zero));
}
