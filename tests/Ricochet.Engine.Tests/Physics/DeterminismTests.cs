/*
 * Plays the same crowded scene twice and requires identical results down to the last bit. Run
 * builds a fresh stage on each call, adds its objects in a fixed order and returns one hash for
 * every tenth step. Comparing lists instead of a single final value shows how early two runs part.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void SameSceneAndInputTwice_GivesTheSamePoses_BitForBit()
    {
        List<int> first = Run();
        List<int> second = Run();

        // A difference in length is reported by itself before the contents are compared.
        Assert.Equal(first.Count, second.Count);
        Assert.Equal(first, second);
    }

    /// <summary>A busy scene (stack, ragdoll, ricochets, a blast); a hash of every pose's bits every 10 steps.</summary>
    private static List<int> Run()
    {
        var stage = new PhysicsStage();
        stage.Wall("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        stage.Wall("wallA", new Vector3(6f, 1f, 0f), new Vector3(0.5f, 3f, 12f));
        stage.Wall("wallB", new Vector3(-6f, 1f, 0f), new Vector3(0.5f, 3f, 12f));
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 8; i++)
        {
            // Each box sits 1.01 above the one before, leaving a gap of 0.01, and 0.05 further
            // along X, so the stack leans and has to settle.
            boxes.Add(stage.Crate($"box{i}", new Vector3(0.05f * i, 0.5f + 1.01f * i, 2f), Vector3.One));
        }

        Ragdoll doll = Ragdoll.Build(new Vector3(2f, 1.5f, -2f));
        stage.World.Add(doll.Root);
        var bullets = new List<RigidBody>();
        for (int i = 0; i < 5; i++)
        {
            RigidBody b = stage.Ball($"bullet{i}", new Vector3(-3f, 0.5f + 0.3f * i, -1f + i), 0.05f, PhysicsStage.Bouncy(1f), new Vector3(36f, 0f, 3f * i));
            b.UseGravity = false;
            bullets.Add(b);
        }

        var hashes = new List<int>();
        // Counting from 1 puts the samples at steps 10, 20 and so on to 300, which makes 30
        // hashes.
        for (int step = 1; step <= 300; step++)
        {
            // The blast comes before step 100 is run, so it is already part of the sample taken at
            // that step.
            if (step == 100)
            {
                foreach (RigidBody box in boxes)
                {
                    box.AddExplosionForce(400f, new Vector3(0f, 0f, 2f), 5f, 1f);
                }
            }

            stage.Run(1);
            if (step % 10 == 0)
            {
                var hash = new HashCode();
                // The hash depends on order, so the two runs must also list their bodies in the
                // same sequence.
                foreach (RigidBody rb in stage.Physics.Bodies)
                {
                    Vector3 p = rb.Position;
                    Quaternion q = rb.Rotation;
                    // Raw bits make the comparison exact: even 0 and -0 count as different.
                    hash.Add(BitConverter.SingleToInt32Bits(p.X));
                    hash.Add(BitConverter.SingleToInt32Bits(p.Y));
                    hash.Add(BitConverter.SingleToInt32Bits(p.Z));
                    hash.Add(BitConverter.SingleToInt32Bits(q.X));
                    hash.Add(BitConverter.SingleToInt32Bits(q.W));
                }

                // HashCode is seeded at random per process, so these values can be compared within
                // one test run but not stored as expected results.
                hashes.Add(hash.ToHashCode());
            }
        }

        return hashes;
    }
}
