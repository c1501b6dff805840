/*
 * Breaks props by throw, by hand-made contact, by barrel blast and by a direct Explode call.
 * Shatter covers the shelf, the rock and the nest, while WallShatter covers the thin wall, which
 * breaks in two stages. The Arena helper builds the level round a harmless robot, and Pieces
 * gathers the rigid bodies under a prop's sha object. A broken prop is recognised by its own
 * object being switched off, at once or a few frames later.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Props;

/// <summary>The shipped shelf, rock, thin wall and robot nest: real loose pieces replace the whole prop and fly under the blade's or the blast's force.</summary>
public sealed class ShatterTests
{
    /// <summary>
    /// Searches inactive children too, because the pieces are hidden until the prop breaks.
    /// </summary>
    private static List<RigidBody> Pieces(GameObject sha)
    {
        var pieces = new List<RigidBody>();
        sha.GetComponentsInChildren(pieces, includeInactive: true);
        return pieces;
    }

    /// <summary>An arena whose only foe is a robot standing still far off, so nothing ends the level.</summary>
    private static StageArena Arena(Action<StageArena> populate) => new StageArena(populate: a =>
    {
        // Placed before the test's own props and before Begin, so the level starts with its foe
        // present.
        a.Place("Robot", new Vector3(5f, -4.68f, 9f), tune: r => r.GetComponent<Robot>()!.speed = 0f);
        populate(a);
    }).Begin();

    [Fact]
    public void TheBlade_BreaksTheShelf_ItsPlanksFlyOn_AndItsBooksDropAndStay()
    {
        Shatter shelf = null!;
        StageArena arena = Arena(a => shelf = a.Place<Shatter>("Shelf", new Vector3(0f, -4.2f, -2f)));
        GameObject sha = shelf.sha!;
        // Gathered before the throw: breaking clears each plank's parent, so the list must already
        // hold them.
        List<RigidBody> planks = Pieces(sha);
        float[] bookHeights = [.. shelf.books.Select(b => b.Transform.Position.Y)];

        arena.Throw(0f, 1f);
        Vector3 launched = arena.Hero.rb!.Velocity;
        Assert.True(arena.RunUntil(() => !shelf.GameObject.ActiveSelf, 60), "the throw never broke the shelf");

        Assert.All(planks, p =>
        {
            Assert.Null(p.Transform.Parent);
            Assert.True(p.GameObject.ActiveInHierarchy);
            // Planks take a quarter of the blade's forward speed, compared as whole numbers.
            Assert.Equal(launched.Z * 0.25f, p.Velocity.Z, 0);
        });
        // The books must end up loose and solid: no parent, no trigger, and moved by physics, so
        // they can drop and land.
        Assert.All(shelf.books, b =>
        {
            Assert.Null(b.Transform.Parent);
            Assert.False(b.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.False(b.GetComponent<RigidBody>()!.IsKinematic);
        });
        Assert.Equal([0.2f], arena.Plays("shieldHitW"));
        Assert.True(Vector3.Distance(launched, arena.Hero.rb.Velocity) < 0.01f, "the shelf turned the blade");

        arena.Seconds(1.5f);
        for (int i = 0; i < shelf.books.Length; i++)
        {
            GameObject book = shelf.books[i];
            // A book must have dropped by at least 0.1, or lie below -4.7, which covers one that
            // began too near the floor to fall that far.
            Assert.True(book.Transform.Position.Y < bookHeights[i] - 0.1f || book.Transform.Position.Y < -4.7f, $"{book.Name} at {book.Transform.Position}");
            Assert.True(book.Transform.Position.Y > StageArena.FloorTop - 0.2f, $"{book.Name} fell through the floor");
        }

        // Planks clear away three seconds after they were shown; the books stay.
        arena.Seconds(2f);
        Assert.All(planks, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(shelf.books, b => Assert.True(b.ActiveSelf));
        arena.AssertClean();
    }

    [Fact]
    public void ASecondBladeContact_WithABrokenShelf_DoesNothing()
    {
        Shatter shelf = null!;
        StageArena arena = Arena(a => shelf = a.Place<Shatter>("Shelf", new Vector3(0f, -4.2f, 3f)));
        Collider edge = arena.Blade.blade1!.GetComponent<CapsuleCollider>()!;
        var boxes = new List<BoxCollider>();
        shelf.GameObject.GetComponents(boxes);
        // The shelf carries more than one box collider; the second in component order is the one
        // passed as touched by the blade.
        Collider trigger = boxes[1];
        arena.Hero.rb!.Velocity = new Vector3(0f, 0f, 12f);

        Touch(arena, shelf.GameObject, ContactEvent.TriggerEnter, trigger, edge);
        Vector3[] first = [.. Pieces(shelf.sha!).Select(p => p.Velocity)];
        // Breaking switched the shelf off, so it is switched on again for the second contact to
        // meet an active object. The sound must still have played only once.
        shelf.GameObject.SetActive(true);
        arena.Hero.rb.Velocity = new Vector3(30f, 0f, 0f);
        Touch(arena, shelf.GameObject, ContactEvent.TriggerEnter, trigger, edge);

        Assert.Equal(first, Pieces(shelf.sha!).Select(p => p.Velocity));
        Assert.Single(arena.Plays("shieldHitW"));
        arena.AssertClean();
    }

    [Fact]
    public void TheBlade_BreaksAThinWall_OnlyAsItLeaves_WithAThirdOfItsSpeed_AndFliesOn()
    {
        WallShatter wall = null!;
        StageArena arena = Arena(a => wall = a.Place<WallShatter>("ThinWall", new Vector3(0f, -4f, -1f)));
        List<RigidBody> bricks = Pieces(wall.sha!);

        arena.Throw(0f, 1f);
        Vector3 launched = arena.Hero.rb!.Velocity;
        // hitVel stays zero until the blade enters, so a non-zero value marks the entry. The wall
        // keeps this velocity for the break that comes later, when the blade leaves.
        Assert.True(arena.RunUntil(() => wall.hitVel != Vector3.Zero, 60), "the blade never reached the wall");
        Assert.True(wall.GameObject.ActiveSelf, "the wall broke as the blade came in");
        Assert.Equal(launched, wall.hitVel);

        Assert.True(arena.RunUntil(() => !wall.GameObject.ActiveSelf, 30), "the wall never broke");
        // The blade must be more than half a unit past the wall's centre when it breaks, which
        // shows that leaving, not entering, sets it off.
        Assert.True(arena.Hero.Transform.Position.Z > wall.Transform.Position.Z + 0.5f, "the wall broke before the blade was through");
        Assert.All(bricks, b =>
        {
            Assert.Null(b.Transform.Parent);
            Assert.False(b.IsKinematic);
            Assert.False(b.GetComponent<BoxCollider>()!.IsTrigger);
            // Bricks take a third of the entry speed, where the shelf's planks take a quarter.
            Assert.Equal(launched.Z / 3f, b.Velocity.Z, 0);
        });
        Assert.True(wall.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal([0.8f], arena.Plays("crackWall"));
        // Passing through the wall must not count as a bounce, and the flight must stay as
        // launched.
        Assert.Equal(0f, arena.Blade.bounceCounter);
        Assert.True(Vector3.Distance(launched, arena.Hero.rb.Velocity) < 0.01f, $"flew {launched}, now {arena.Hero.rb.Velocity}");
        arena.AssertClean();
    }

    [Theory]
    // The prop's own force setting is replaced by the fixed blast force at start.
    [InlineData(420000f)]
    [InlineData(5f)]
    public void ABlast_ThrowsARocksPieces_AndTheRockVanishesAMomentLater(float editorForce)
    {
        Shatter rock = null!;
        BarrelN barrel = null!;
        StageArena arena = Arena(a =>
        {
            // Gives the rock a force far above or far below normal; both rows must end with the
            // same BlastForce, so the value set on the prop has no effect.
            rock = a.Place<Shatter>("Rock", new Vector3(2f, -4.45f, 0f), tune: r => r.GetComponent<Shatter>()!.expForce = editorForce);
            barrel = a.Place<BarrelN>("Barrel", new Vector3(0f, -4.45f, 0f));
        });
        List<RigidBody> pieces = Pieces(rock.sha!);

        barrel.Exp();

        Assert.Equal(Shatter.BlastForce, rock.expForce);
        Assert.Equal(barrel.Transform.Position, rock.expPos);
        // The rock outlives the Exp call itself. Its pieces are already moving after one frame,
        // and it is gone after three.
        Assert.True(rock.GameObject.ActiveSelf);
        arena.Frames(1);
        Assert.All(pieces, p =>
        {
            Assert.False(p.IsKinematic);
            Assert.False(p.GetComponent<BoxCollider>()!.IsTrigger);
            // The barrel is at X 0 and the rock at X 2, so the blast pushes the pieces towards
            // positive X.
            Assert.True(p.Velocity.X > 4f, $"{p.Name} flies {p.Velocity}");
        });
        arena.Frames(2);
        Assert.False(rock.GameObject.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void ABlast_BreaksAThinWallOnce()
    {
        WallShatter wall = null!;
        BarrelN barrel = null!;
        StageArena arena = Arena(a =>
        {
            // The wall stands 1.5 beyond the barrel along Z, within reach of the blast, and is
            // gone after a single frame, without the entry and exit a blade needs.
            wall = a.Place<WallShatter>("ThinWall", new Vector3(0f, -4f, 1.5f));
            barrel = a.Place<BarrelN>("Barrel", new Vector3(0f, -4.45f, 0f));
        });

        barrel.Exp();
        arena.Frames(1);

        Assert.False(wall.GameObject.ActiveSelf);
        Assert.Single(arena.Plays("crackWall"));
        Assert.All(Pieces(wall.sha!), p => Assert.True(p.Velocity.Z > 1f, $"{p.Name} flies {p.Velocity}"));
        arena.AssertClean();
    }

    [Fact]
    public void BreakingANest_EndsItsStreamOfRobots()
    {
        Shatter nest = null!;
        // Built without the Arena helper, so its standing robot is not among the enemies counted
        // below.
        var arena = new StageArena(populate: a =>
        {
            nest = a.Place<Shatter>("RobotNest", new Vector3(3f, -4.55f, 8f));
            a.Wall(new Vector3(1.5f, -3.5f, 6.5f), new Vector3(0.4f, 3f, 5f));
        }).Begin();
        arena.Seconds(2.5f);
        // The nest has had 2.5 s to work, and the hero's enemy count stands at 3. That is the
        // figure to hold after the break.
        Assert.Equal(3f, arena.Hero.enNumber);

        // Sets the blast point by hand, one unit to the side, because Explode is called here
        // without a barrel to supply it.
        nest.expPos = nest.Transform.Position + Vector3.UnitX;
        nest.Explode();
        arena.Seconds(3f);

        Assert.False(nest.GameObject.ActiveSelf);
        // Three more seconds is longer than the first wait, so a nest still sending out robots
        // would have raised the count.
        Assert.Equal(3f, arena.Hero.enNumber);
        arena.AssertClean();
    }

    /// <summary>
    /// Takes the prop's own collider as a parameter, since a prop with several boxes must say which
    /// one was touched. The contact goes straight to the target's callbacks, with no physics step.
    /// </summary>
    private static void Touch(StageArena arena, GameObject target, ContactEvent kind, Collider self, Collider other) =>
        arena.Host.Callbacks.DispatchContact(target, kind, new Contact(self, other, other.Transform.Position, Vector3.Zero, Vector3.Zero));
}
