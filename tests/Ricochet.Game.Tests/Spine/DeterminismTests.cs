/*
 * Plays the same scripted input twice in new fixtures, which share the default seed, and compares
 * the two lists of twelve world hashes. The first list entry that differs shows in which stretch
 * of 30 frames the runs parted.
 */
using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Spine;

public sealed class DeterminismTests
{
    /// <summary>Plays two throws and hashes every object's pose every 30 frames.</summary>
    private static List<int> Play()
    {
        var f = new LevelFixture();
        var hashes = new List<int>();
        f.Begin();
        for (int throwNo = 0; throwNo < 2; throwNo++)
        {
            if (throwNo > 0)
            {
                f.Headless.Input.Press(LevelFixture.PressX, LevelFixture.PressY);
                f.Headless.Step();
            }

            // The second drag goes 75 pixels sideways instead of 35, so the two throws take
            // different directions.
            f.DragBy(35 + 40 * throwNo, 90);
            f.Release();
            for (int i = 0; i < 6; i++)
            {
                f.Headless.Run(30);
                hashes.Add(Hash(f.Host.World));
            }
        }

        return hashes;
    }

    /// <summary>
    /// Poses are hashed without tolerance and in the order of the world's objects. HashCode is
    /// seeded per process, so the values compare only within one test run.
    /// </summary>
    private static int Hash(World world)
    {
        var h = new HashCode();
        foreach (GameObject go in world.Objects)
        {
            Vector3 p = go.Transform.Position;
            Quaternion q = go.Transform.Rotation;
            h.Add(p.X);
            h.Add(p.Y);
            h.Add(p.Z);
            h.Add(q.X);
            h.Add(q.Y);
            h.Add(q.Z);
            h.Add(q.W);
            h.Add(go.ActiveSelf);
        }

        return h.ToHashCode();
    }

    [Fact]
    public void SameInput_GivesTheSameWorld_FrameForFrame() => Assert.Equal(Play(), Play());
}
