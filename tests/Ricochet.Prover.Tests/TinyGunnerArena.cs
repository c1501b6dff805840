/*
 * Builds a one-level gunner scene in code, so that a test picks only the room's size, the chair's
 * place, the inner walls and the gunmen. Wall and Gunman just record their arguments and return
 * the same instance for chaining; no game object exists until the callback that BuildList hands to
 * its SceneEntry runs. That callback, Build, makes the floor and walls first, then takes the
 * chair, UI, health bar and camera rig from the shared content library, connects their references
 * by hand and adds them to the world, with the gunmen last.
 */
using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;

namespace Ricochet.Prover.Tests;

/// <summary>
/// A small walled gunner arena made in code around the shipped chair and hero, gunner UI, health bar, camera rig,
/// ricochet walls and gunmen, with the project's layers and collisions: the floor's top at y = -4, walls 2.5 high.
/// </summary>
internal sealed class TinyGunnerArena(float halfWidth, float halfDepth, Vector3 chairAt)
{
    public const float FloorTop = -4f;
    private const float WallHeight = 2.5f;

    /// <summary>
    /// Loaded on first use and shared by all arenas in the process. The error check sits inside the
    /// factory, so a content error is cached by Lazy and thrown again at each later use of Value.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    private readonly List<(Vector3 Center, Vector3 Size, string Tag)> _walls = [];
    /// <summary>
    /// Floor positions: X is the world x and Y holds the world z.
    /// </summary>
    private readonly List<Vector2> _gunmen = [];

    /// <summary>An inner wall standing on the floor, (x, z) its middle, (width, depth) its size.</summary>
    public TinyGunnerArena Wall(float x, float z, float width, float depth)
    {
        // The centre is half a wall height above the floor: -4 + 1.25 = -2.75, so the wall spans y
        // from -4 to -1.5.
        _walls.Add((new Vector3(x, FloorTop + WallHeight * 0.5f, z), new Vector3(width, WallHeight, depth), "FloorIn"));
        return this;
    }

    /// <summary>A shipped gunman at (x, z), facing the chair's end of the room.</summary>
    public TinyGunnerArena Gunman(float x, float z)
    {
        _gunmen.Add(new Vector2(x, z));
        return this;
    }

    /// <summary>
    /// Build reads the recorded lists when it runs, so walls and gunmen must be added before the
    /// scene is built, not necessarily before this call.
    /// </summary>
    public IReadOnlyList<SceneEntry> BuildList(string name) => [new SceneEntry(name, Build)];

    private void Build(World world)
    {
        ContentLibrary library = Shipped.Value;
        library.Project.Apply(world.Host);
        var floor = new GameObject("Floor") { Tag = "Floor" };
        // The box is 1 thick, so its centre lies 0.5 below FloorTop to bring its upper face
        // exactly there.
        floor.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(halfWidth * 2f + 8f, 1f, halfDepth * 2f + 8f);
        world.Add(floor);

        float y = FloorTop + WallHeight * 0.5f;
        // Centres lie half a thickness outside the room, which puts the inner faces exactly at the
        // half sizes: with halfWidth 5 the right wall is centred at 5.25 and covers 5 to 5.5. The
        // extra 1 in length closes the corners.
        Add(world, library, "WallLeft", new Vector3(-halfWidth - 0.25f, y, 0f), new Vector3(0.5f, WallHeight, halfDepth * 2f + 1f), "Floor");
        Add(world, library, "WallRight", new Vector3(halfWidth + 0.25f, y, 0f), new Vector3(0.5f, WallHeight, halfDepth * 2f + 1f), "Floor");
        Add(world, library, "WallFar", new Vector3(0f, y, halfDepth + 0.25f), new Vector3(halfWidth * 2f + 1f, WallHeight, 0.5f), "Floor");
        Add(world, library, "WallNear", new Vector3(0f, y, -halfDepth - 0.25f), new Vector3(halfWidth * 2f + 1f, WallHeight, 0.5f), "Floor");
        for (int i = 0; i < _walls.Count; i++)
        {
            Add(world, library, "Inner" + i, _walls[i].Center, _walls[i].Size, _walls[i].Tag);
        }

        GameObject chair = library.BuildTemplate("GunnerHero");
        chair.Name = "Chair";
        chair.Transform.LocalPosition = chairAt;
        GameObject ui = library.BuildTemplate("GunnerUI");
        GameObject bar = library.BuildTemplate("HeroHealthBar");

        // The camera rig follows a chakram hero; here, as in the gunner levels, an asleep one points it at the chair.
        var target = new GameObject("RigTarget");
        target.SetActive(false);
        target.AddComponent<Chakram>().playerV = chair;
        GameObject rig = library.BuildTemplate("CameraRig");
        CameraC cam = rig.GetComponent<CameraC>()!;
        cam.chakram = target.GetComponent<Chakram>();
        cam.begin = false;
        var left = new GameObject("BoundLeft");
        left.Transform.SetParent(rig.Transform, false);
        var right = new GameObject("BoundRight");
        right.Transform.SetParent(rig.Transform, false);
        cam.camB_Left = left.Transform;
        cam.camB_Right = right.Transform;
        // The offset comes from the camera's own yValue and zValue, so the rig starts above the
        // chair and towards the near wall by those distances.
        rig.Transform.LocalPosition = chairAt + new Vector3(0f, cam.yValue, -cam.zValue);
        // Both bounds are children of the rig, so they are placed after it; moving the rig later
        // would carry them along. They coincide with it, leaving no sideways room between them.
        left.Transform.Position = rig.Transform.LocalPosition;
        right.Transform.Position = rig.Transform.LocalPosition;

        // References between separately built templates are set here, before any of these objects
        // enters the world. The child names must match those in the templates.
        Player hero = chair.FindChild("Hero")!.GetComponent<Player>()!;
        hero.button = ui.GetComponent<Button>();
        hero.healthBar = bar.FindChild("Fill")!.GetComponent<HealthBar>();
        hero.DBG = ui.FindChild("Dim");
        hero.pause = ui.FindChild("PauseButton");
        hero.begin = ui.FindChild("GunStart");
        hero.info1 = ui.FindChild("AimHint");
        hero.info2 = ui.FindChild("ReleaseHint");
        hero.dead = ui.FindChild("DeadPanel");
        hero.end = ui.FindChild("EndPanel");
        hero.s1 = ui.FindChild("WinStars/Star1");
        hero.s2 = ui.FindChild("WinStars/Star2");
        hero.s3 = ui.FindChild("WinStars/Star3");
        hero.bulletsParent = ui.FindChild("Ammo");
        hero.js = ui.FindChild("Stick")!.GetComponent<VirtualJoystick>();

        world.Add(rig);
        world.Add(target);
        world.Add(ui);
        world.Add(bar);
        world.Add(chair);
        for (int i = 0; i < _gunmen.Count; i++)
        {
            GameObject gunman = library.BuildTemplate("Gunman");
            gunman.Name = "Gunman" + i;
            // Gunman(1, 3) ends up at (1, -4, 3), its origin level with the floor's top.
            gunman.Transform.LocalPosition = new Vector3(_gunmen[i].X, FloorTop, _gunmen[i].Y);
            gunman.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
            world.Add(gunman);
        }
    }

    private static void Add(World world, ContentLibrary library, string name, Vector3 center, Vector3 size, string tag)
    {
        GameObject wall = library.BuildTemplate("GunnerWall");
        wall.Name = name;
        wall.Tag = tag;
        wall.Transform.LocalPosition = center;
        // Collider and renderer each hold a size, so both are set to keep the drawn wall equal to
        // the one that is hit.
        wall.GetComponent<BoxCollider>()!.Size = size;
        wall.GetComponent<MeshRenderer>()!.Size = size;
        world.Add(wall);
    }
}
