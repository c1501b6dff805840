using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Engine.UI;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>How a gunner test arena is laid out.</summary>
internal sealed record GunnerArenaOptions
{
    /// <summary>Half the inner width (x) and depth (z) of the walled floor.</summary>
    public Vector2 HalfSize { get; init; } = new(6f, 10f);

    /// <summary>Where the chair stands (on the floor) and which way it faces (degrees about y).</summary>
    public Vector3 ChairAt { get; init; } = new(0f, GunnerArena.FloorTop, -6f);

    public float ChairYaw { get; init; }

    /// <summary>Saved progress to play against; a fresh store when null.</summary>
    public IProgressStore? Store { get; init; }

    /// <summary>Seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>
    /// Counts one enemy more in the hero's tally than the arena holds, so that an arena without foes is not won on its
    /// first frame (which would end the aiming).
    /// </summary>
    public bool HoldTheWin { get; init; } = true;

    /// <summary>Changes the hero's editor values before he joins the level.</summary>
    public Action<Player>? Hero { get; init; }
}

/// <summary>
/// A gunner level put together from the shipped templates and project settings, run headless: a floor and four walls
/// made in code (the walls are the shipped ricochet walls), the hero's rig on his chair with its health bar, the
/// gunner UI with the level controller, and the camera rig. Gunmen and other bodies are added by the tests.
/// </summary>
internal sealed class GunnerArena
{
    /// <summary>Height of the floor's top face; characters and the chair stand on it.</summary>
    public const float FloorTop = -4f;

    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    private GameArenaParts _parts = null!;

    public GunnerArena(GunnerArenaOptions? options = null)
    {
        Options = options ?? new GunnerArenaOptions();
        Log = new EngineLog { Sink = null };
        Headless = new HeadlessHost(new GameHostOptions { Store = Options.Store, Log = Log, Seed = 1 }, Options.FrameTime);
        Headless.Open("gunner-arena", Build);
    }

    public static ContentLibrary Library => Content.Value;

    public GunnerArenaOptions Options { get; }

    public HeadlessHost Headless { get; }

    public EngineLog Log { get; }

    public GameHost Host => Headless.Host;

    public World World => Host.World;

    public IProgressStore Store => Host.Store;

    public Player Hero => _parts.Hero;

    public RigidBody Chair => Hero.chairRb!;

    public Button Ui => _parts.Ui;

    public CameraC Cam => _parts.Cam;

    public HealthBar Bar => _parts.Bar;

    public Camera View => _parts.Cam.GetComponent<Camera>()!;

    public float TimeScale => Host.Clock.TimeScale;

    /// <summary>Callback errors and engine warnings so far.</summary>
    public string Problems => $"{Host.Callbacks.ErrorCount} callback error(s)\n" + string.Join("\n", Log.Lines);

    /// <summary>Fails with the log when a script threw or the engine warned.</summary>
    public void AssertClean() => Assert.True(Host.Callbacks.ErrorCount == 0 && Log.Lines.Count == 0, Problems);

    public void Frames(int frames) => Headless.Run(frames);

    public void RunSeconds(float seconds) => Headless.Run((int)MathF.Round(seconds / Options.FrameTime));

    public bool RunUntil(Func<bool> condition, int maxFrames) => Headless.RunUntil(condition, maxFrames);

    /// <summary>Builds a shipped template (detached), as a scene would place it.</summary>
    public static GameObject Template(string name) => Library.BuildTemplate(name);

    /// <summary>Adds a gunman standing at <paramref name="at"/> (x, z on the floor) facing <paramref name="yaw"/> degrees.</summary>
    public En1 AddGunman(float x, float z, float yaw = 180f, string name = "Gunman")
    {
        GameObject gunman = Template("Gunman");
        gunman.Name = name;
        gunman.Transform.LocalPosition = new Vector3(x, FloorTop, z);
        gunman.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, yaw, 0f);
        World.Add(gunman);
        return gunman.GetComponent<En1>()!;
    }

    /// <summary>A static box on the Default layer tagged <paramref name="tag"/>, with the shipped ricochet wall's material.</summary>
    public GameObject Wall(Vector3 center, Vector3 size, string tag = "Floor", string name = "Wall")
    {
        GameObject wall = Template("GunnerWall");
        wall.Name = name;
        wall.Tag = tag;
        wall.Transform.LocalPosition = center;
        wall.GetComponent<BoxCollider>()!.Size = size;
        wall.GetComponent<MeshRenderer>()!.Size = size;
        return World.Add(wall);
    }

    /// <summary>Live bullets (their roots) with tag <paramref name="tag"/>, in creation order.</summary>
    public List<GameObject> Bullets(string tag = "BulletP")
    {
        var found = new List<GameObject>();
        foreach (GameObject go in World.Objects)
        {
            if (go.Tag == tag && go.Parent is null && !go.IsDestroyPending && !go.IsDestroyed)
            {
                found.Add(go);
            }
        }

        return found;
    }

    /// <summary>A body of the shipped ragdoll tagged "Inno" (a stand-in for a hostage's body) with <paramref name="health"/>.</summary>
    public AnimatedRagdoll AddBody(float x, float z, float health, float yaw = 180f, string name = "Body")
    {
        GameObject doll = Template("Ragdoll");
        doll.Name = name;
        doll.Tag = "Inno";
        doll.Transform.LocalPosition = new Vector3(x, FloorTop, z);
        doll.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, yaw, 0f);
        AnimatedRagdoll body = doll.GetComponent<AnimatedRagdoll>()!;
        body.enCurrentHealth = health;
        World.Add(doll);
        return body;
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a world point, as the main camera sees it now.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = View.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses over the floor point (x, z) next frame.</summary>
    public void PressAt(float x, float z) => Headless.Input.Press(ScreenOf(new Vector3(x, FloorTop, z)));

    /// <summary>Moves the held finger over the floor point (x, z) next frame.</summary>
    public void MoveTo(float x, float z) => Headless.Input.MoveTo(ScreenOf(new Vector3(x, FloorTop, z)));

    public void Release() => Headless.Input.Release();

    /// <summary>Presses over (x, z), holds <paramref name="frames"/> frames, releases and runs the release frame.</summary>
    public void Shoot(float x, float z, int frames = 6)
    {
        PressAt(x, z);
        Frames(frames);
        Release();
        Frames(1);
    }

    /// <summary>Aims and fires toward the world direction <paramref name="degrees"/> (0 is +x, 90 is +z) from the hero.</summary>
    public void ShootToward(float degrees, int frames = 6)
    {
        Vector3 at = Hero.Transform.Position;
        float r = degrees * MathF.PI / 180f;
        Shoot(at.X + 4f * MathF.Cos(r), at.Z + 4f * MathF.Sin(r), frames);
    }

    private void Build(World world)
    {
        Library.Project.Apply(world.Host);
        Vector2 half = Options.HalfSize;
        var floor = new GameObject("Floor") { Tag = "Floor" };
        floor.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(half.X * 2f + 8f, 1f, half.Y * 2f + 8f);
        world.Add(floor);
        const float height = 2.5f;
        float wallY = FloorTop + height * 0.5f;
        Wall(new Vector3(-half.X - 0.25f, wallY, 0f), new Vector3(0.5f, height, half.Y * 2f + 1f), name: "WallLeft");
        Wall(new Vector3(half.X + 0.25f, wallY, 0f), new Vector3(0.5f, height, half.Y * 2f + 1f), name: "WallRight");
        Wall(new Vector3(0f, wallY, half.Y + 0.25f), new Vector3(half.X * 2f + 1f, height, 0.5f), name: "WallFar");
        Wall(new Vector3(0f, wallY, -half.Y - 0.25f), new Vector3(half.X * 2f + 1f, height, 0.5f), name: "WallNear");

        _parts = BuildRig(world);
    }

    private GameArenaParts BuildRig(World world)
    {
        GameObject chair = Template("GunnerHero");
        chair.Transform.LocalPosition = Options.ChairAt;
        chair.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, Options.ChairYaw, 0f);
        GameObject ui = Template("GunnerUI");
        GameObject bar = Template("HeroHealthBar");
        var target = new GameObject("RigTarget");
        target.SetActive(false);
        target.AddComponent<Chakram>().playerV = chair;
        GameObject rig = Rig(target.GetComponent<Chakram>()!, Options.ChairAt);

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
        if (Options.HoldTheWin)
        {
            hero.enCounter = 1f;
        }

        Options.Hero?.Invoke(hero);

        world.Add(rig);
        world.Add(target);
        world.Add(ui);
        world.Add(bar);
        world.Add(chair);
        return new GameArenaParts(hero, ui.GetComponent<Button>()!, rig.GetComponent<CameraC>()!, hero.healthBar!);
    }

    private GameObject Rig(Chakram target, Vector3 follow)
    {
        GameObject rig = Template("CameraRig");
        CameraC cam = rig.GetComponent<CameraC>()!;
        cam.chakram = target;
        cam.begin = false;
        var left = new GameObject("BoundLeft");
        left.Transform.SetParent(rig.Transform, false);
        var right = new GameObject("BoundRight");
        right.Transform.SetParent(rig.Transform, false);
        cam.camB_Left = left.Transform;
        cam.camB_Right = right.Transform;
        rig.Transform.LocalPosition = follow + new Vector3(0f, cam.yValue, -cam.zValue);
        left.Transform.Position = rig.Transform.LocalPosition;
        right.Transform.Position = rig.Transform.LocalPosition;
        return rig;
    }

    private sealed record GameArenaParts(Player Hero, Button Ui, CameraC Cam, HealthBar Bar);
}
