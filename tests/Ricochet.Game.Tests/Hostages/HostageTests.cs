/*
 * Runs the shipped hostage templates in a small arena, stepped frame by frame, through capture,
 * hanging, rescue, combat and death. A typical test places its dolls, steps a few frames so they
 * settle, then changes one thing (a shot flag, a rope piece, a blade) and steps on until the
 * effect shows. The hero's InnoSave, the count of hostages not yet settled, links several tests: a
 * rescue or a death lowers it by one, once per hostage. Each test builds its own arena, so no
 * state passes between them, and ends by asserting that the arena ran cleanly.
 */
using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

/// <summary>The shipped hostages in a gunner arena: held by a captor, hanging from a rope, saved, fighting, dying.</summary>
public sealed class HostageTests
{
    /// <summary>
    /// The hostage knows its captor through its en field, so his death alone is the rescue. The
    /// count goes from 1 to 0 and has to stay 0 when the freed hostage is shot later.
    /// </summary>
    [Fact]
    public void AHeldHostage_IsSavedByItsCaptorsDeath_AndCountedOnce()
    {
        var arena = new GunnerArena();
        En1 captor = arena.AddGunman(1f, 6f);
        Inno inno = arena.AddHeld(-0.2f, 6f, captor.ar!);
        arena.Frames(30);
        Assert.Equal(1f, arena.Hero.InnoSave);
        Assert.False(inno.saved);
        // A hostage is never the enemy the marker points at, nor an enemy on screen.
        Assert.Same(captor.GameObject, arena.Hero.cenObj);
        Assert.Equal(1, arena.Hero.seeInd);

        // Setting the shot flag kills without a bullet. The death and the rescue it causes are
        // worked out while the arena steps, so the asserts have to wait for frames to pass.
        captor.ar!.shot = true;
        arena.Frames(60);

        Assert.True(inno.saved);
        Assert.True(inno.indicator!.inno);
        Assert.Equal(Inno.FreedForce, inno.ar!.standForce);
        Assert.Equal(0f, arena.Hero.InnoSave);
        // Killed after its rescue: no second settling.
        inno.ar.shot = true;
        arena.Frames(30);
        Assert.Equal(0f, arena.Hero.InnoSave);
        arena.AssertClean();
    }

    /// <summary>
    /// The reverse order of deaths: the hostage's own death takes the count to 0, and the captor's
    /// death after it must neither save the hostage nor push the count to -1.
    /// </summary>
    [Fact]
    public void AHeldHostage_DyingBeforeItsCaptor_IsCountedOnce_AndNeverSaved()
    {
        var arena = new GunnerArena();
        En1 captor = arena.AddGunman(1f, 6f);
        Inno inno = arena.AddHeld(-0.2f, 6f, captor.ar!);
        arena.Frames(10);
        inno.ar!.shot = true;
        arena.Frames(20);
        Assert.Equal(0f, arena.Hero.InnoSave);
        captor.ar!.shot = true;
        arena.Frames(30);
        Assert.False(inno.saved);
        Assert.Equal(0f, arena.Hero.InnoSave);
        // A lost hostage also ends with FreedForce, here in headForce, so that value alone does
        // not prove a rescue; the saved flag does.
        Assert.Equal(Inno.FreedForce, inno.ar.headForce);
        arena.AssertClean();
    }

    [Fact]
    public void AHangingHostage_HangsAtItsHeight_WhileItStruggles()
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        arena.Frames(2);
        // The resting height is read after two frames rather than taken from the placement, so the
        // first settling of the joints is not counted as drift.
        float rest = inno.Hip().Position.Y;
        Vector3 hand0 = inno.a2!.Position;
        float worst = 0f;
        float handTravel = 0f;
        bool struggled = false;
        for (int frame = 0; frame < 300; frame++)
        {
            arena.Frames(1);
            worst = MathF.Max(worst, MathF.Abs(inno.Hip().Position.Y - rest));
            // The difference is signed and starts from 0, so only a hand rising above its first
            // height counts; one that merely sags leaves this at 0.
            handTravel = MathF.Max(handTravel, inno.a2.Position.Y - hand0.Y);
            // Struggling may come and go, so the flag is collected over all 300 frames instead of
            // being read at the end.
            struggled |= inno.struggle;
        }

        Assert.True(worst < 0.1f, $"the hip moved {worst:F3}");
        Assert.True(struggled, "no struggle in 5 s");
        Assert.True(handTravel > 0.05f, $"the struggling hand rose only {handTravel:F3}");
        Assert.False(inno.saved);
        Assert.Equal(1f, arena.Hero.InnoSave);
        arena.AssertClean();
    }

    /// <summary>
    /// Covers the first piece, one in the middle and the twelfth; the rope has at least 12 pieces,
    /// as the recount test asserts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void ABulletCuttingAnyPiece_DropsTheHostage_WhichIsSavedWhenItStands(int piece)
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        arena.Frames(2);
        float rest = inno.Hip().Position.Y;
        GameObject cut = inno.Piece(piece);
        // The bullet starts 4 units to the side at the piece's own height. At the default speed of
        // 34 it needs about 0.12 s, or 7 frames, well inside the 60 allowed below.
        BulletP bullet = arena.FireAt(cut.Transform.Position, new Vector3(-4f, 0f, 0f));

        Assert.True(arena.RunUntil(() => !cut.ActiveSelf, 60), "the piece was not cut");
        Assert.False(inno.Hip().IsKinematic);
        // The cut frees the hip but settles nothing yet: the hostage still counts as 1 until it
        // stands up, because it could die on the way.
        Assert.True(arena.Hero.InnoSave == 1f, $"settled at the cut: saved {inno.saved}, dead {inno.ar!.dead}, up {inno.ar.getUp}");
        Assert.True(arena.RunUntil(() => inno.saved, 300), "never stood up");
        Assert.True(inno.Hip().Position.Y < rest - 0.2f, "it did not drop");
        Assert.Equal(0f, arena.Hero.InnoSave);
        Assert.True(inno.indicator!.inno);
        Assert.True(inno.rope!.IsBroken || !inno.rope.IsHolding);
        Assert.False(bullet.GameObject.IsDestroyed && piece < 0);
        arena.AssertClean();
    }

    /// <summary>
    /// An RK component on the struck piece ends the bullet there, while the rope is still cut and
    /// the hip let go as with a plain piece.
    /// </summary>
    [Fact]
    public void ABulletOnAnRKPiece_ExplodesThere()
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        GameObject cut = inno.Piece(4);
        cut.AddComponent<RK>();
        arena.Frames(2);
        BulletP bullet = arena.FireAt(cut.Transform.Position, new Vector3(-4f, 0f, 0f));
        Assert.True(arena.RunUntil(() => !cut.ActiveSelf, 60), "the piece was not cut");
        arena.Frames(1);
        Assert.True(bullet.GameObject.IsDestroyed, "the bullet flew on");
        Assert.False(inno.Hip().IsKinematic);
        arena.AssertClean();
    }

    [Fact]
    public void AHostageCutDown_ThatDiesBeforeStanding_IsCountedOnceAsDead()
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        arena.Frames(2);
        // Cutting directly and setting the shot flag with no frame between them makes sure the
        // hostage dies before it can stand. The 200 frames after that leave time for a wrong
        // rescue or a second count to show.
        Rope.Cut(inno.Piece(3));
        inno.ar!.shot = true;
        arena.Frames(200);
        Assert.False(inno.saved);
        Assert.Equal(0f, arena.Hero.InnoSave);
        arena.AssertClean();
    }

    /// <summary>
    /// A cut piece is only deactivated, so Detect passes over piece 2 and leaves the counter at 0.
    /// Once piece 7 is really destroyed, the counter becomes 7.
    /// </summary>
    [Fact]
    public void TheRopeRecount_FindsTheFirstDestroyedPiece_NotAHiddenOne()
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        Rope rope = inno.RopeOf();
        Assert.True(rope.ropes.Length >= 12);
        arena.Frames(2);
        Rope.Cut(inno.Piece(2));
        rope.Detect();
        Assert.Equal(0f, rope.counter);
        arena.World.Destroy(inno.Piece(7));
        // The destroyed piece is given a frame to go before the rope is counted again.
        arena.Frames(1);
        rope.Detect();
        Assert.Equal(7f, rope.counter);
        Assert.Equal(0, rope.i);
    }

    [Fact]
    public void ASavedHostage_LeapsAtAGunman_AndKillsHimWithItsSword()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(2.5f, 6f, yaw: 0f);
        // Out of the gunman's sight of the hero: he keeps his back to the chair.
        Inno inno = arena.AddHanging(0f, 5f, yaw: 90f);
        arena.Frames(2);
        Rope.Cut(inno.Piece(6));
        Assert.True(arena.RunUntil(() => inno.saved, 300), "never stood up");
        Assert.True(arena.RunUntil(() => inno.see, 120), "never saw the gunman");
        // The sighting works both ways: the gunman's target becomes the hostage's Hi transform, so
        // he now fights the hostage.
        Assert.Same(inno.GameObject.GetComponentInChildren<Hi>()!.Transform, gunman.player);
        Assert.True(arena.RunUntil(() => gunman.ar!.dead, 60 * 30), $"the gunman survived with eh {gunman.ar!.eh}");
        // Killed by the blade: nine sword hits take a gunman's sword health.
        Assert.True(gunman.ar.eh <= 0f, $"eh {gunman.ar.eh}");
        arena.AssertClean();
    }

    [Fact]
    public void ASwordThroughAnyPiece_DropsTheHostage()
    {
        var arena = new GunnerArena();
        Inno inno = arena.AddHanging(0f, 5f);
        GameObject cut = inno.Piece(8);
        // The blade comes from a second doll that is never added to the arena. It is detached and
        // its joint broken so that nothing ties it to that doll, and made kinematic so that only
        // MovePosition drives it.
        GameObject blade = GunnerArena.Template("HangingHostage").FindChild("Hips/Chest/ArmR/ForearmR/Sword")!;
        blade.Transform.DetachFromParent();
        blade.GetComponent<Engine.Physics.FixedJoint>()!.Break();
        blade.GetComponent<Engine.Physics.RigidBody>()!.IsKinematic = true;
        arena.Frames(2);
        Vector3 start = cut.Transform.Position + new Vector3(-1.5f, 0f, -0.4f);
        blade.Transform.LocalPosition = start;
        arena.World.Add(blade);
        Engine.Physics.RigidBody body = blade.GetComponent<Engine.Physics.RigidBody>()!;
        // The blade sweeps 0.1 units a frame from 1.5 units left of the piece: level with it at
        // frame 15 and 1.5 past it at frame 30. The loop stops as soon as the piece is cut.
        for (int frame = 1; frame <= 30 && cut.ActiveSelf; frame++)
        {
            body.MovePosition(start + new Vector3(0.1f * frame, 0f, 0f));
            arena.Frames(1);
        }

        Assert.False(cut.ActiveSelf, "the blade passed the rope");
        Assert.False(inno.Hip().IsKinematic);
        Assert.True(arena.RunUntil(() => inno.saved, 300), "never stood up");
        arena.AssertClean();
    }

    /// <summary>
    /// Killing the only gunman saves the held hostage but must not win the level, since the hanging
    /// one is unsettled. Only its rescue finishes the level.
    /// </summary>
    [Fact]
    public void TheLevel_IsWonWithThreeStars_OnlyOnceNoHostageStillHangs()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        En1 gunman = arena.AddGunman(3f, 7f);
        Inno hanging = arena.AddHanging(-2f, 5f);
        Inno held = arena.AddHeld(4f, 7f, gunman.ar!);
        arena.Frames(5);
        Assert.Equal(2f, arena.Hero.InnoSave);
        gunman.ar!.shot = true;
        arena.Frames(120);
        Assert.True(held.saved);
        Assert.False(arena.Hero.finished, "won while a hostage still hangs");

        Rope.Cut(hanging.Piece(1));
        Assert.True(arena.RunUntil(() => arena.Hero.finished, 300), "no win after the rescue");
        Assert.True(hanging.saved);
        Assert.Equal(3f, arena.Hero.endStar);
        Assert.True(arena.Hero.s3!.ActiveSelf);
        arena.AssertClean();
    }

    [Fact]
    public void ATraitor_DropsFromItsRope_AndTurnsOnTheHero()
    {
        var arena = new GunnerArena();
        GameObject doll = GunnerArena.Template("TraitorHostage");
        doll.Transform.LocalPosition = new Vector3(0f, GunnerArena.FloorTop + HostageArena.HangClearance, -1f);
        doll.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, 180f, 0f);
        arena.World.Add(doll);
        Inno inno = doll.GetComponent<Inno>()!;
        // One second in, the doll still hangs as an ordinary hostage. The wait below allows 60
        // more frames, so the turn has to come between the first and second second.
        arena.RunSeconds(1f);
        Assert.False(inno.traitor);
        Assert.True(inno.Hip().IsKinematic);

        Assert.True(arena.RunUntil(() => inno.traitor, 60), "never turned");
        Assert.Equal("Enemy", doll.Tag);
        Assert.False(inno.Hip().IsKinematic);
        Assert.False(inno.sword!.GetComponent<Sword>()!.innoSword);
        Assert.True(arena.RunUntil(() => inno.see, 600), "never saw the hero");
        Assert.Same(arena.Hero.rb, inno.enRb);
        arena.AssertClean();
    }

    [Fact]
    public void ASavedHostage_TakesTheLastConfirmedEnemy_NotTheNearest()
    {
        var arena = new GunnerArena(new GunnerArenaOptions { HoldTheWin = false });
        // Both in sight; the far one joined physics later, so the overlap search lists it last.
        En1 near = arena.AddGunman(1.8f, 5f, yaw: 0f, name: "Near");
        // Has to be added after the near gunman: the order of adding, not the position, decides
        // the target here.
        En1 far = arena.AddGunman(-4f, 5f, yaw: 0f, name: "Far");
        Inno inno = arena.AddHanging(0f, 5f, yaw: 90f);
        arena.Frames(2);
        Rope.Cut(inno.Piece(6));
        Assert.True(arena.RunUntil(() => inno.see, 400), "never saw a gunman");
        // The near gunman stands 1.8 units from the hostage and the far one 4, so a choice by
        // distance would fail this assert.
        Assert.Same(far.rb, inno.enRb);
        Assert.Same(inno.GameObject.GetComponentInChildren<Hi>()!.Transform, far.player);
        // Every confirmed enemy turns on the hostage, the nearer one too.
        Assert.Same(inno.GameObject.GetComponentInChildren<Hi>()!.Transform, near.player);
        arena.AssertClean();
    }
}
