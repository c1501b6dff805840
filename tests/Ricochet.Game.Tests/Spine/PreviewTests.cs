/*
 * Checks the aiming preview by calling Laser directly on a hero in a bare corridor, without input
 * or frames. Each test sets bounceLimit and aimDir first, since Laser reads them, then looks at
 * the points left in the line renderer.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Tests.Spine;

public sealed class PreviewTests
{
    /// <summary>Two walls facing each other at x = ±10 and a hero at the origin (kept hidden, so only the preview runs).</summary>
    private static (HeadlessHost Host, Chakram Hero) Corridor()
    {
        var h = new HeadlessHost();
        Chakram? hero = null;
        h.Open("Corridor", w =>
        {
            // The walls are 1 thick, so centres at 10.5 and -10.5 put their inner faces at 10 and
            // -10, where the preview should bend.
            foreach (float x in new[] { 10.5f, -10.5f })
            {
                var wall = new GameObject("Wall") { Tag = "Floor" };
                wall.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 40f);
                w.Add(wall);
            }

            var go = new GameObject("Hero");
            go.SetActive(false);
            hero = go.AddComponent<Chakram>();
            hero.lr_1 = go.AddComponent<LineRenderer>();
            hero.lr_1.PositionCount = 0;
            hero.layers = LayerMask.All;
            w.Add(go);
        });
        return (h, hero!);
    }

    [Fact]
    public void WorkedExample_ThreeBounces_AlternateBetweenTheWalls()
    {
        (_, Chakram hero) = Corridor();
        hero.bounceLimit = 3;
        hero.aimDir = new Vector3(1f, 0f, 0f);
        hero.Laser();

        Assert.Equal(0, hero.laserCounter);
        Assert.Equal(4, hero.lr_1!.PositionCount);
        // The hero's own position comes first, then one point per bounce: three bounces give four
        // points.
        Vector3[] expected = [Vector3.Zero, new(10, 0, 0), new(-10, 0, 0), new(10, 0, 0)];
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], hero.lr_1.GetPosition(i)) < 1e-3f, $"point {i}: {hero.lr_1.GetPosition(i)}");
        }
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(6, 7)]
    public void PointCount_IsBouncesPlusOne(int bounces, int points)
    {
        (_, Chakram hero) = Corridor();
        hero.bounceLimit = bounces;
        // The slight slant moves each 20-unit crossing 1 along z, so six bounces end near z = 5.5,
        // well within walls that reach to 20.
        hero.aimDir = new Vector3(1f, 0f, 0.05f);
        hero.Laser();
        Assert.Equal(points, hero.lr_1!.PositionCount);
        Assert.Equal(points, hero.refPoses.Length);
    }

    [Fact]
    public void RayThatHitsNothing_KeepsTheLastLine()
    {
        (_, Chakram hero) = Corridor();
        hero.bounceLimit = 3;
        hero.aimDir = new Vector3(1f, 0f, 0f);
        hero.Laser();
        // Straight along z the ray runs between the walls and meets nothing, so the four points of
        // the earlier call must survive.
        hero.aimDir = new Vector3(0f, 0f, 1f);
        hero.Laser();

        Assert.Equal(0, hero.laserCounter);
        Assert.Equal(4, hero.lr_1!.PositionCount);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), hero.lr_1.GetPosition(1)) < 1e-3f);
    }
}
