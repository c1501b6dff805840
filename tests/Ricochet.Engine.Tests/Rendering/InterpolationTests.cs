/*
 * Checks where a moving rigid body is drawn when frames and physics steps do not line up. Each
 * test steps the host, builds a render frame and reads the drawn position out of the mesh's world
 * matrix. With interpolation on, that position must match the body's own draw pose; with it off,
 * it must equal the transform. BuildFrame has to follow Step, so that the frame and the clock's
 * StepAlpha describe the same moment.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class InterpolationTests
{
    [Fact]
    public void FallingBody_IsDrawnBetweenItsLastTwoSteps_ChildPartsAlongWithIt()
    {
        // Frames of 1/60 s against steps of 1/50 s: most frames fall between steps.
        var h = new HeadlessHost();
        RigidBody? body = null;
        h.Open("S", w =>
        {
            var crate = new GameObject("Crate");
            crate.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
            body = crate.AddComponent<RigidBody>();
            body.Interpolation = RigidBodyInterpolation.Interpolate;
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<MeshRenderer>();
            var lid = new GameObject("Lid");
            lid.Transform.SetParent(crate.Transform, false);
            lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            lid.AddComponent<MeshRenderer>().Size = new Vector3(1f, 0.2f, 1f);
            w.Add(crate);
        });

        var frame = new RenderFrame();
        int between = 0;
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            h.Host.Rendering.BuildFrame(frame);
            float alpha = h.Host.Clock.StepAlpha;
            body!.GetDrawPose(alpha, out Vector3 drawn, out _);
            // Transforming the zero vector yields the matrix's translation. The crate is expected
            // as the first mesh and its child lid as the second.
            Vector3 crateAt = Vector3.Transform(Vector3.Zero, frame.Meshes[0].World);
            Vector3 lidAt = Vector3.Transform(Vector3.Zero, frame.Meshes[1].World);
            Assert.True(Vector3.Distance(drawn, crateAt) < 1e-4f, $"frame {i}: drawn at {crateAt}, body blends to {drawn}");
            // The crate falls without turning, so the lid's offset of 0.6 can be added in world
            // space as it is.
            Assert.True(Vector3.Distance(drawn + new Vector3(0f, 0.6f, 0f), lidAt) < 1e-4f);
            if (crateAt.Y > body.Transform.Position.Y + 1e-5f)
            {
                // Still catching up with the last step, which is lower (it falls).
                between++;
            }
        }

        // After frame n, 5n/6 steps' worth of time has passed, a whole number only at each sixth
        // frame. Most of the 30 frames should therefore count, and 10 leaves ample room.
        Assert.True(between > 10, $"only {between} frames were drawn between steps");
    }

    [Fact]
    public void BodyWithoutInterpolation_IsDrawnAtItsTransform()
    {
        var h = new HeadlessHost();
        RigidBody? body = null;
        h.Open("S", w =>
        {
            var ball = new GameObject("Ball");
            ball.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
            body = ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
            w.Add(ball);
        });
        var frame = new RenderFrame();
        for (int i = 0; i < 10; i++)
        {
            h.Step();
            h.Host.Rendering.BuildFrame(frame);
            // Exact equality is meant here: no blend is computed, so there is no rounding to allow
            // for.
            Assert.Equal(body!.Transform.Position, Vector3.Transform(Vector3.Zero, frame.Meshes[0].World));
        }
    }
}
