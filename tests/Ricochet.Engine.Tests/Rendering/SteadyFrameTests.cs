/*
 * Checks that a frame allocates no managed memory once the engine has settled. The scene combines
 * meshes, a trail, a line, a skinned body, particles, sound and several UI elements, and OneFrame
 * moves, plays, fades, steps and draws them. A warm-up comes first, then the thread's allocation
 * counter is compared across 300 more frames. OneFrame must itself stay free of allocations, as
 * its own would be counted too.
 */
using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Tests.UI;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class SteadyFrameTests
{
    [Fact]
    public void SteadyFrame_WithEveryDrawableKind_AllocatesNothing()
    {
        var h = new HeadlessHost();
        AudioSource? speaker = null;
        h.Open("S", w =>
        {
            var cam = new GameObject("Camera");
            cam.Transform.LocalPosition = new Vector3(0f, 10f, -10f);
            cam.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(0f, -10f, 10f));
            cam.AddComponent<Camera>();
            speaker = cam.AddComponent<AudioSource>();
            cam.AddComponent<Light>();
            w.Add(cam);

            var box = new GameObject("Box");
            box.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;
            TrailRenderer trail = box.AddComponent<TrailRenderer>();
            // With no minimum distance even the smallest move can drop a point, so the trail keeps
            // adding and expiring points while it is measured.
            trail.MinVertexDistance = 0f;
            LineRenderer line = box.AddComponent<LineRenderer>();
            line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
            line.UseWorldSpace = false;
            var arm = new GameObject("Arm");
            arm.Transform.SetParent(box.Transform, false);
            arm.Transform.LocalPosition = Vector3.UnitY;
            box.AddComponent<SkinnedBodyRenderer>().Bones = [box.Transform, arm.Transform];
            ParticleEffect sparks = box.AddComponent<ParticleEffect>();
            // 420 frames last about 7 s, so the particles stay alive and are drawn throughout.
            sparks.Lifetime = 100f;
            w.Add(box);

            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            UiImage image = UiScene.Image(canvas, "Bar", Vector2.Zero, new Vector2(200f, 40f));
            image.Sprite = SpriteShape.RoundedRect;
            image.FillAmount = 0.5f;
            image.GameObject.AddComponent<UiButton>();
            UiText text = UiScene.Element(canvas, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(200f, 40f)).AddComponent<UiText>();
            text.Text = "Gold 12";
            UiScene.Element(canvas, "Stick", new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(160f, 160f)).AddComponent<VirtualJoystick>();
            UiImage dial = UiScene.Image(canvas, "Dial", new Vector2(0f, 200f), new Vector2(80f, 80f));
            dial.FillMethod = FillMethod.Radial;
            dial.FillAmount = 0.7f;
            w.Add(canvas);
        });

        // Both lists are reused for all frames. Making new ones inside OneFrame would allocate
        // each time and fail the test.
        var frame = new RenderFrame();
        var ui = new UiDrawList();
        AudioClip clip = EffectClips.Find("click1")!;
        h.Input.MoveTo(270f, 480f);
        void OneFrame(int i)
        {
            Transform box = h.World.Find("Box")!.Transform;
            box.LocalPosition = new Vector3(MathF.Sin(i * 0.1f), 0f, 0f);
            speaker!.PlayOneShot(clip, 0.5f);
            // The target alpha switches between 0 and 1 each frame, so a 0.2 s fade is restarted
            // before it can finish and the fade code stays busy.
            h.World.Find("Bar")!.GetComponent<UiImage>()!.CrossFadeAlpha(i % 2, 0.2f, false);
            h.Step();
            h.Host.Rendering.BuildFrame(frame);
            h.Host.Ui.BuildDrawList(ui);
        }

        // Two seconds of warm-up let buffers grow to their working size and first-use costs pass
        // before anything is measured.
        for (int i = 0; i < 120; i++)
        {
            OneFrame(i);
        }

        // The counter only rises and covers this thread alone, so a collection in between cannot
        // hide an allocation, and work on other threads is not seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 420; i++)
        {
            OneFrame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These checks come after the measurement and guard against an empty pass: a scene that
        // drew nothing would also allocate nothing.
        Assert.NotEmpty(frame.Meshes);
        Assert.NotEmpty(frame.Ribbons);
        Assert.True(ui.Items.Count >= 5);
    }
}
