using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Prover.Tests;

/// <summary>
/// A small walled arena made in code around the shipped hero, level controller, health bar, camera rig and walkers,
/// with the project's layers and collisions: the floor's top at y = -5, walls 2 high, as the shipped levels have them.
/// </summary>
internal sealed class TinyArena
{
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    private readonly List<(Vector3 Center, Vector3 Size, string Tag)> _walls = [];
    private readonly List<(Vector3 At, string Template)> _walkers = [];

    public TinyArena(float halfWidth, float halfDepth, Vector3 heroAt, float chakramLimit)
    {
        HalfWidth = halfWidth;
        HalfDepth = halfDepth;
        HeroAt = heroAt;
        ChakramLimit = chakramLimit;
        Wall(new Vector3(0f, -4f, halfDepth + 0.25f), new Vector3(halfWidth * 2f + 1f, 2f, 0.5f));
        Wall(new Vector3(0f, -4f, -halfDepth - 0.25f), new Vector3(halfWidth * 2f + 1f, 2f, 0.5f));
        Wall(new Vector3(halfWidth + 0.25f, -4f, 0f), new Vector3(0.5f, 2f, halfDepth * 2f));
        Wall(new Vector3(-halfWidth - 0.25f, -4f, 0f), new Vector3(0.5f, 2f, halfDepth * 2f));
    }

    public float HalfWidth { get; }

    public float HalfDepth { get; }

    public Vector3 HeroAt { get; }

    /// <summary>Throws before the loader's bonus of 2.</summary>
    public float ChakramLimit { get; }

    /// <summary>A wall standing on the floor (an inner piece is tagged "FloorIn", as in the levels).</summary>
    public TinyArena Wall(Vector3 center, Vector3 size, string tag = "Floor")
    {
        _walls.Add((center, size, tag));
        return this;
    }

    /// <summary>A shipped walker (a brawler unless <paramref name="template"/> names another) standing at (x, z), facing the near wall.</summary>
    public TinyArena Walker(float x, float z, string template = "Walker")
    {
        _walkers.Add((new Vector3(x, -4f, z), template));
        return this;
    }

    /// <summary>A one-level build list holding this arena.</summary>
    public IReadOnlyList<SceneEntry> BuildList(string name) => [new SceneEntry(name, Build)];

    private void Build(World world)
    {
        ContentLibrary library = Shipped.Value;
        library.Project.Apply(world.Host);

        world.Add(Solid("Floor", new Vector3(0f, -5.25f, 0f), new Vector3(HalfWidth * 2f + 1f, 0.5f, HalfDepth * 2f + 1f), "Floor"));
        for (int i = 0; i < _walls.Count; i++)
        {
            world.Add(Solid("Wall" + i, _walls[i].Center, _walls[i].Size, _walls[i].Tag));
        }

        GameObject rig = library.BuildTemplate("CameraRig");
        rig.Transform.LocalPosition = new Vector3(0f, 11.8f, HeroAt.Z - 10f);
        GameObject hero = library.BuildTemplate("ChakramHero");
        hero.Name = "Hero";
        hero.Transform.LocalPosition = HeroAt;
        GameObject bar = library.BuildTemplate("HeroHealthBar");
        GameObject ui = library.BuildTemplate("LevelUI");

        Chakram chakram = hero.GetComponent<Chakram>()!;
        chakram.chakramLimit = ChakramLimit;
        chakram.UIMAN = ui.GetComponent<Button>();
        CameraC cam = rig.GetComponent<CameraC>()!;
        cam.chakram = chakram;
        var left = new GameObject("Left");
        left.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        var right = new GameObject("Right");
        right.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        cam.camB_Left = left.Transform;
        cam.camB_Right = right.Transform;

        world.Add(rig);
        world.Add(left);
        world.Add(right);
        world.Add(hero);
        world.Add(bar);
        world.Add(ui);
        for (int i = 0; i < _walkers.Count; i++)
        {
            GameObject walker = library.BuildTemplate(_walkers[i].Template);
            walker.Name = "Walker" + i;
            walker.Transform.LocalPosition = _walkers[i].At;
            walker.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
            world.Add(walker);
        }
    }

    private static GameObject Solid(string name, Vector3 center, Vector3 size, string tag)
    {
        var wall = new GameObject(name) { Tag = tag };
        wall.Transform.LocalPosition = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }
}
