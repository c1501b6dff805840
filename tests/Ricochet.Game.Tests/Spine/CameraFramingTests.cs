using System.Numerics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Spine;

/// <summary>The shipped camera frames level 0's arena whole across at every window shape, as it does at 540 x 960.</summary>
public sealed class CameraFramingTests
{
    [Theory]
    // the reference shape, a tall narrow window, 1:3, landscape, 3:1
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(270, 810)]
    [InlineData(1400, 600)]
    [InlineData(1440, 480)]
    public void EveryWallOfLevel0_IsInView_AtTheStart(int width, int height)
    {
        var f = new LevelFixture(0);
        f.Host.Display.ScreenWidth = width;
        f.Host.Display.ScreenHeight = height;
        f.Headless.Step();
        Camera camera = f.Host.MainCamera!;
        float heroZ = f.Hero.Transform.Position.Z;
        foreach (Vector3 point in WallPoints(f, heroZ))
        {
            Vector3 s = camera.WorldToScreenPoint(point);
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height,
                $"{point} shows at {s} on the {width}x{height} screen");
        }
    }

    [Fact]
    public void AtTheReferenceShape_TheFramingIsTheFieldOfViewAlone()
    {
        var f = new LevelFixture(0);
        f.Headless.Step();
        Camera camera = f.Host.MainCamera!;
        Assert.True(camera.FitWidthAspect > 0f, "the shipped camera does not keep its width on narrow screens");
        Matrix4x4 framed = camera.ProjectionMatrix;
        float fit = camera.FitWidthAspect;
        camera.FitWidthAspect = 0f;
        Assert.Equal(camera.ProjectionMatrix, framed);
        camera.FitWidthAspect = fit;
    }

    /// <summary>
    /// The top inner edges of the side walls from the hero's row to the far end, and the middle of the near and far
    /// walls' tops.
    /// </summary>
    private static IEnumerable<Vector3> WallPoints(LevelFixture f, float heroZ)
    {
        foreach (string name in new[] { "WallLeft", "WallRight", "WallNear", "WallFar" })
        {
            GameObject wall = f.Host.World.Find(name) ?? throw new InvalidOperationException($"level 0 has no {name}");
            Vector3 c = wall.Transform.Position;
            Vector3 size = wall.GetComponent<MeshRenderer>()!.Size;
            float top = c.Y + size.Y * 0.5f;
            if (size.X < size.Z)
            {
                float inner = c.X - MathF.Sign(c.X) * size.X * 0.5f;
                float far = c.Z + size.Z * 0.5f;
                for (int i = 0; i <= 4; i++)
                {
                    yield return new Vector3(inner, top, heroZ + (far - heroZ) * i / 4f);
                }
            }
            else
            {
                yield return new Vector3(c.X, top, c.Z);
            }
        }
    }
}
