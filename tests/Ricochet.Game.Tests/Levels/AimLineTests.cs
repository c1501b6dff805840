using System.Numerics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.Tests.Levels;

/// <summary>The aim line stands out against whatever it crosses in every shipped level: floors, walls and the ground.</summary>
public sealed class AimLineTests
{
    /// <summary>Least colour distance (RGB, 0 to 1 a channel) between the line and a surface under it.</summary>
    private const float MinDistance = 0.5f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelRun.LevelCount; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AimLine_DiffersPlainlyFromEverySurfaceOfTheLevel_AndIsSeveralPixelsWide(int buildIndex)
    {
        var run = new LevelRun(buildIndex);
        LineRenderer line = run.Hero.lr_1!;
        var meshes = new List<MeshRenderer>();
        run.Host.World.FindAll(meshes);
        // What the line lies on or bounces along: the floor, the walls (tagged as floor too) and the ground beyond.
        List<MeshRenderer> surfaces = meshes.Where(m => m.GameObject.Tag is "Floor" or "FloorIn" || m.GameObject.Name == "Ground").ToList();
        Assert.NotEmpty(surfaces);
        foreach (MeshRenderer surface in surfaces)
        {
            Color under = surface.Material!.Color;
            foreach (Color c in new[] { line.Color, line.EndColor ?? line.Color })
            {
                float distance = Vector3.Distance(new Vector3(c.R, c.G, c.B), new Vector3(under.R, under.G, under.B));
                Assert.True(distance >= MinDistance, $"the aim line {c} is only {distance:0.00} from {surface.GameObject.Name} ({under})");
            }
        }

        // At the hero's distance on the 540 x 960 screen the line is a few pixels wide, not a hairline.
        Camera camera = run.Host.MainCamera!;
        Vector3 hero = run.Hero.Transform.Position;
        float pixels = camera.WorldToScreenPoint(hero + Vector3.UnitX * line.Width).X - camera.WorldToScreenPoint(hero).X;
        Assert.True(pixels >= 6f, $"the aim line is {pixels:0.0} px wide");
    }
}
