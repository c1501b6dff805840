/*
 * Checks the HUD arrow that points at watched objects outside the camera's view, mostly in a wide
 * arena and once on shipped level 24. Pointer fetches the arrow from the UI, Target makes an empty
 * object to watch, and Place puts that object at a chosen screen point by converting it back to
 * world space. After stepping frames, the tests read the image's visibility and position, and
 * AssertAimsAt compares its rotation with the line from the hero to the object. A test must fill
 * in the pointer's objects and Player itself, as the arena leaves the list empty.
 */
using System.Numerics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.Gunner;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>The off-screen pointer of the gunner HUD: its waits, its place by the edge, its aim and its hiding.</summary>
public sealed class EnInTests
{
    /// <summary>
    /// HoldTheWin is off, so no extra enemy is added to the hero's tally in these arenas without
    /// gunmen.
    /// </summary>
    private static readonly GunnerArenaOptions Wide = new() { HalfSize = new Vector2(14f, 10f), HoldTheWin = false };

    [Fact]
    public void AWatchedObjectOutOfView_ShowsThePointerOnlyAfterTheOpeningAndTheDelay_AndComingBackHidesIt()
    {
        var arena = new GunnerArena(Wide);
        (EnIn pointer, UiImage image) = Pointer(arena);
        GameObject target = Target(arena, "Target");
        pointer.objects = [target];
        pointer.Player = arena.Hero.Transform;
        arena.Frames(2);
        Place(arena, target, new Vector3(-300f, 500f, 12f));

        // Out of view from the first frames, yet the opening keeps it hidden.
        arena.RunSeconds(EnIn.StartDelay - 0.1f);
        // The object already counts as out of view here while the image is still off, so the
        // detection and the display are separate states.
        Assert.True(pointer.isEmpty);
        Assert.False(image.Enabled);
        Assert.False(pointer.start);

        // The previous run stopped 0.1 s short of the opening's end, which is 6 frames. The 20
        // frames on top of the delay cover those and leave some slack.
        Assert.True(arena.RunUntil(() => image.Enabled, (int)(EnIn.ShowDelay * 60f) + 20), "the pointer never showed");
        Assert.True(pointer.start);
        Vector3 at = image.Transform.Position;
        // Only x is pulled in, from -300 to the inset, while y keeps the object's 500. The last
        // argument is a tolerance in pixels, not a number of decimals.
        Assert.Equal(EnIn.EdgeInset, at.X, 2f);
        Assert.Equal(500f, at.Y, 2f);
        AssertAimsAt(arena, pointer, target);
        Assert.True(Up(image).X < -0.5f, $"the pointer should lean left, up is {Up(image)}");

        // Back on screen: hidden that frame, and a delay running out later does not bring it back.
        Place(arena, target, new Vector3(270f, 480f, 12f));
        arena.Frames(1);
        Assert.False(image.Enabled);
        Assert.False(pointer.isEmpty);
        arena.RunSeconds(EnIn.ShowDelay + 0.2f);
        Assert.False(image.Enabled);

        // Out again: the short delay only, the opening is long past.
        Place(arena, target, new Vector3(900f, 480f, 12f));
        arena.Frames(1);
        Assert.False(image.Enabled);
        // Only five frames of slack are allowed here, so the wait has to be the short delay alone.
        Assert.True(arena.RunUntil(() => image.Enabled, (int)(EnIn.ShowDelay * 60f) + 5));
        Assert.Equal(arena.View.PixelWidth - EnIn.EdgeInset, image.Transform.Position.X, 2f);
        AssertAimsAt(arena, pointer, target);
        arena.AssertClean();
    }

    /// <summary>
    /// Where the pointer sits for an object at a screen point (x, y) and depth z: pulled in from the side edges and
    /// the bottom, pushed above the top, mirrored tests for a point behind the camera.
    /// </summary>
    [Theory]
    [InlineData(-200f, 480f, 10f, 125f, 480f)]
    [InlineData(740f, 480f, 10f, 415f, 480f)]
    [InlineData(270f, 1200f, 10f, 270f, 1085f)]
    [InlineData(270f, -100f, 10f, 270f, 125f)]
    [InlineData(740f, 1200f, 10f, 415f, 1085f)]
    [InlineData(270f, 480f, -5f, 125f, 125f)]
    [InlineData(-100f, -200f, -5f, -100f, -200f)]
    [InlineData(-100f, 1200f, -5f, -100f, 125f)]
    public void ThePointerSitsByTheEdge_ForTheObjectsScreenPoint(float x, float y, float z, float wantX, float wantY)
    {
        var arena = new GunnerArena(Wide);
        // The expected points in the rows rest on this 540 by 960 view and an inset of 125. In
        // front of the camera, x 740 becomes 540 - 125 = 415, y 1200 becomes 960 + 125 = 1085 and
        // y -100 becomes 125. In the rows with depth -5, the coordinates 270, 480 and 1200 become
        // 125, while -100 and -200 stay as they are.
        Assert.Equal(540, arena.View.PixelWidth);
        Assert.Equal(960, arena.View.PixelHeight);
        (EnIn pointer, UiImage image) = Pointer(arena);
        GameObject target = Target(arena, "Target");
        pointer.objects = [target];
        pointer.Player = arena.Hero.Transform;
        arena.Frames(2);

        Place(arena, target, new Vector3(x, y, z));
        // One frame is enough because the position is set as soon as the object is out of view,
        // long before the delays let the image show.
        arena.Frames(1);
        Assert.True(pointer.isEmpty);
        Vector3 at = image.Transform.Position;
        Assert.Equal(wantX, at.X, 2f);
        Assert.Equal(wantY, at.Y, 2f);
        Assert.Equal(0f, at.Z, 1e-3f);
        AssertAimsAt(arena, pointer, target);
    }

    [Fact]
    public void TheLastObjectExaminedPlacesThePointer_ButItAimsAtTheFirstListed()
    {
        var arena = new GunnerArena(Wide);
        (EnIn pointer, UiImage image) = Pointer(arena);
        GameObject first = Target(arena, "First");
        GameObject second = Target(arena, "Second");
        pointer.objects = [first, second];
        pointer.Player = arena.Hero.Transform;
        arena.Frames(2);
        Place(arena, first, new Vector3(-300f, 300f, 12f));
        Place(arena, second, new Vector3(900f, 700f, 12f));

        arena.RunSeconds(EnIn.StartDelay + EnIn.ShowDelay + 0.2f);
        Assert.True(image.Enabled);
        Vector3 at = image.Transform.Position;
        // The place comes from the second object: its x of 900 is pulled in to 540 - 125 = 415 and
        // its y of 700 is kept. The rotation checked next comes from the first object, which lies
        // to the left.
        Assert.Equal(arena.View.PixelWidth - EnIn.EdgeInset, at.X, 2f);
        Assert.Equal(700f, at.Y, 2f);
        AssertAimsAt(arena, pointer, first);
        Assert.True(Up(image).X < -0.5f, $"the pointer should aim left at the first object, up is {Up(image)}");

        // The last one examined on screen hides it, though the first is still out of view.
        Place(arena, second, new Vector3(270f, 480f, 12f));
        // The flag holds the result for the last object in the list, so an earlier one that is
        // still out of view does not keep the pointer up. The order of the list therefore matters.
        arena.Frames(1);
        Assert.False(image.Enabled);
        Assert.False(pointer.isEmpty);
        arena.RunSeconds(EnIn.ShowDelay + 0.2f);
        Assert.False(image.Enabled);
        arena.AssertClean();
    }

    [Fact]
    public void WithNothingListed_TheShippedPointerStaysHidden()
    {
        var arena = new GunnerArena(Wide);
        (EnIn pointer, UiImage image) = Pointer(arena);
        Assert.Empty(pointer.objects);
        arena.RunSeconds(EnIn.StartDelay + EnIn.ShowDelay + 0.5f);
        Assert.False(image.Enabled);
        Assert.False(pointer.a);
        // The opening has run out, so it is the empty list and not the initial wait that keeps the
        // image hidden.
        Assert.True(pointer.start);
        arena.AssertClean();
    }

    [Fact]
    public void LevelTwentyFour_WatchesItsGunmen_AndKeepsThePointerHiddenWhileTheyStandInView()
    {
        var run = new GunnerLevelRun(24);
        World world = run.Host.World;
        GameObject left = world.Find("GunmanLeft")!;
        GameObject right = world.Find("GunmanRight")!;
        EnIn pointer = world.FindFirst<EnIn>()!;
        // The order is part of the check, since the pointer aims at the first entry and takes its
        // place from the last.
        Assert.Equal([left.FindChild("Hips")!, right.FindChild("Hips")!], pointer.objects);
        Assert.Same(world.FindWithTag("pHips")!.Transform, pointer.Player);

        // Seconds are turned into frames at 60 a second. The run outlasts both delays, so a gunman
        // wrongly judged out of view would have brought the pointer up by the end.
        run.Headless.Run((int)((EnIn.StartDelay + EnIn.ShowDelay + 0.5f) * 60f));
        Assert.True(pointer.start);
        Assert.False(pointer.isEmpty);
        Assert.False(pointer.a);
        Assert.False(pointer.OffScreenSprite!.Enabled);
        Assert.True(run.Host.Callbacks.ErrorCount == 0 && run.Log.Lines.Count == 0, run.Problems);
    }

    /// <summary>
    /// Finds the shipped pointer and checks its starting state: wired to the image on its own
    /// object, hidden, and drawn as an arrow.
    /// </summary>
    private static (EnIn Pointer, UiImage Image) Pointer(GunnerArena arena)
    {
        GameObject off = arena.Ui.GameObject.FindChild("OffScreen")!;
        EnIn pointer = off.GetComponent<EnIn>()!;
        Assert.Same(off.GetComponent<UiImage>(), pointer.OffScreenSprite);
        Assert.False(pointer.OffScreenSprite!.Enabled);
        Assert.Equal(SpriteShape.Arrow, pointer.OffScreenSprite.Sprite);
        return (pointer, pointer.OffScreenSprite);
    }

    private static GameObject Target(GunnerArena arena, string name)
    {
        var target = new GameObject(name);
        arena.World.Add(target);
        return target;
    }

    /// <summary>Puts the object where the main camera sees it at screen point (x, y) and depth z.</summary>
    private static void Place(GunnerArena arena, GameObject target, Vector3 screen) =>
        target.Transform.Position = arena.View.ScreenToWorldPoint(screen);

    /// <summary>
    /// The direction the arrow's tip has after its rotation, taking the unrotated sprite to point
    /// along +y.
    /// </summary>
    private static Vector3 Up(UiImage image) => Vector3.Transform(Vector3.UnitY, image.Transform.Rotation);

    private static void AssertAimsAt(GunnerArena arena, EnIn pointer, GameObject target)
    {
        Camera view = arena.View;
        Vector3 from = view.WorldToScreenPoint(arena.Hero.Transform.Position);
        Vector3 to = view.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(from.X, pointer.fromVector.X, 1f);
        Assert.Equal(from.Y, pointer.fromVector.Y, 1f);
        Assert.Equal(to.X, pointer.screenPos.X, 1f);
        Assert.Equal(to.Y, pointer.screenPos.Y, 1f);
        // These are screen points whose z is a depth, so the depth difference stays in this
        // vector. It is slight as long as hero and object are many pixels apart.
        Vector3 want = Vector3.Normalize(to - from);
        Vector3 up = Vector3.Transform(Vector3.UnitY, pointer.OffScreenSprite!.Transform.Rotation);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(want, up) > 0.999f, $"pointer up {up}, toward the object {want}");
    }
}
