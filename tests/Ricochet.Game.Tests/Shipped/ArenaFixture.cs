using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Shipped;

/// <summary>How the test arena is laid out; values left null keep the shipped templates' own.</summary>
internal sealed record ArenaOptions
{
    /// <summary>Half the inner width (x) and depth (z) of the walled floor.</summary>
    public Vector2 HalfSize { get; init; } = new(10f, 16f);

    /// <summary>Where the hero stands (at the height the levels give him).</summary>
    public Vector3 HeroAt { get; init; } = new(0f, ArenaFixture.HeroHeight, -10f);

    /// <summary>Throws allowed before the loader's bonus.</summary>
    public float? ChakramLimit { get; init; }

    /// <summary>The hero's full and current health.</summary>
    public float? HeroHealth { get; init; }

    /// <summary>Store to play against; a fresh one when null.</summary>
    public IProgressStore? Store { get; init; }
}

/// <summary>
/// A chakram level run headless, one physics step per frame, put together the way the shipped levels are: the
/// project settings (layers, collision matrix, gravity, step) on the host, a floor and four walls from the shipped
/// "Wall" template, and the shipped hero, health bar, level controller and camera rig. Foes, barrels and pickups are
/// the shipped templates too, added by the tests.
/// </summary>
internal sealed partial class ArenaFixture
{
    /// <summary>Seconds per frame: one physics step each (the shipped fixed step).</summary>
    public const float Step = 0.02f;

    /// <summary>Height of the floor's top face, as in the levels (just below the walkers' sight height).</summary>
    public const float FloorTop = -5f;

    /// <summary>Height of the walkers' origins, as the levels place them.</summary>
    public const float StandHeight = -4f;

    /// <summary>Height of the hero's origin, as the levels place him; his body keeps it.</summary>
    public const float HeroHeight = -4.2f;

    /// <summary>Height of the arena's walls, as in the levels.</summary>
    public const float WallHeight = 2f;

    private ArenaFixture(ArenaOptions options)
    {
        Assert.Equal(Step, ShippedContent.Project.FixedStep);
        Options = options;
        Headless = new HeadlessHost(new GameHostOptions { Store = options.Store, Log = new EngineLog { Sink = null } }, Step);
        Headless.Open("arena", Build);
    }

    public ArenaOptions Options { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public World World => Host.World;

    public IProgressStore Store => Host.Store;

    public Chakram Hero { get; private set; } = null!;

    public Blade Blade { get; private set; } = null!;

    public HealthBar Bar { get; private set; } = null!;

    public Button Ui { get; private set; } = null!;

    /// <summary>The hero's point that walkers look for (tagged "FallowC").</summary>
    public GameObject FollowPoint => Hero.GameObject.FindChild("FallowC")!;

    /// <summary>Where coins fly (tagged "playerMid").</summary>
    public GameObject PlayerMid => Hero.GameObject.FindChild("PlayerMid")!;

    /// <summary>The cutting edge of the skin in use (tagged "Blade").</summary>
    public Collider Edge => Blade.blade1!.GetComponent<CapsuleCollider>()!;

    public int Gold => Store.GetInt(SavedKeys.Gold, 0);

    public int CollectedGold => Store.GetInt(SavedKeys.CollectedGold, 0);

    /// <summary>Opens the arena; time stays frozen until <see cref="Begin"/>.</summary>
    public static ArenaFixture Open(ArenaOptions? options = null) => new(options ?? new ArenaOptions());

    /// <summary>Opens the arena and starts play, as the first touch would.</summary>
    public static ArenaFixture Play(ArenaOptions? options = null)
    {
        ArenaFixture arena = Open(options);
        arena.Begin();
        return arena;
    }

    /// <summary>Starts play: the controller's begin control.</summary>
    public void Begin()
    {
        Ui.Begin();
        Headless.Step();
    }

    public void Frames(int frames) => Headless.Run(frames);

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Headless.Run((int)MathF.Round(seconds / Step));

    public bool RunUntil(Func<bool> condition, int maxFrames) => Headless.RunUntil(condition, maxFrames);

    /// <summary>Moves the hero's body at once to (x, z), at his own height.</summary>
    public void PlaceHero(float x, float z) => Hero.rb!.Position = new Vector3(x, HeroHeight, z);

    /// <summary>Sends a trigger enter to <paramref name="receiver"/> as physics would: <paramref name="other"/> entered <paramref name="self"/>.</summary>
    public void Touch(GameObject receiver, Collider self, Collider other) =>
        Host.Callbacks.DispatchContact(receiver, ContactEvent.TriggerEnter,
            new Contact(self, other, other.Transform.Position, Vector3.Zero, Vector3.Zero));

    /// <summary>The blade's edge touches <paramref name="other"/> (what the hero's body receives).</summary>
    public void BladeTouches(Collider other) => Touch(Hero.GameObject, Edge, other);

    /// <summary>Fails with the log when a script threw or the engine warned (a missing reference, an unknown parameter).</summary>
    public void AssertClean()
    {
        Assert.True(Host.Callbacks.ErrorCount == 0 && Host.Log.Lines.Count == 0, string.Join("\n", Host.Log.Lines));
    }

    /// <summary>Sounds asked for so far with clip <paramref name="clip"/>, and their volume scales.</summary>
    public List<float> Plays(string clip)
    {
        var volumes = new List<float>();
        foreach (PlayRequest r in Host.Audio.Pending)
        {
            if (r.Clip.Name == clip)
            {
                volumes.Add(r.Volume);
            }
        }

        return volumes;
    }

    /// <summary>A shipped wall (tagged "Floor" unless told otherwise; inner pieces are "FloorIn") of the given solid size.</summary>
    public GameObject Wall(Vector3 center, Vector3 size, string tag = "Floor", string name = "Wall") =>
        World.Add(WallObject(name, center, size, tag));

    /// <summary>A wall standing on the floor at (x, z), as tall as the arena's, hiding the sight height.</summary>
    public GameObject Screen(Vector3 center, Vector3 size) =>
        Wall(new Vector3(center.X, FloorTop + WallHeight / 2f, center.Z), new Vector3(size.X, WallHeight, size.Z), "Floor", "Screen");

    private void Build(World world)
    {
        ShippedContent.Project.Apply(world.Host);
        Vector2 half = Options.HalfSize;
        float wallY = FloorTop + WallHeight / 2f;
        var arena = new GameObject("Arena");
        Under(arena, WallObject("Floor", new Vector3(0f, FloorTop - 0.25f, 0f), new Vector3(half.X * 2f + 2f, 0.5f, half.Y * 2f + 2f), "Floor"));
        Under(arena, WallObject("WallLeft", new Vector3(-half.X - 0.5f, wallY, 0f), new Vector3(1f, WallHeight, half.Y * 2f + 2f), "Floor"));
        Under(arena, WallObject("WallRight", new Vector3(half.X + 0.5f, wallY, 0f), new Vector3(1f, WallHeight, half.Y * 2f + 2f), "Floor"));
        Under(arena, WallObject("WallFar", new Vector3(0f, wallY, half.Y + 0.5f), new Vector3(half.X * 2f + 2f, WallHeight, 1f), "Floor"));
        Under(arena, WallObject("WallNear", new Vector3(0f, wallY, -half.Y - 0.5f), new Vector3(half.X * 2f + 2f, WallHeight, 1f), "Floor"));

        // The order of a level file: rig, bounds, arena, hero, his bar, the controller.
        GameObject rig = ShippedContent.Build("CameraRig");
        rig.Transform.LocalPosition = Options.HeroAt + new Vector3(0f, 16f, -10f);
        var bounds = new GameObject("CamBounds");
        GameObject left = Under(bounds, new GameObject("Left"));
        left.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        GameObject right = Under(bounds, new GameObject("Right"));
        right.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);

        GameObject hero = ShippedContent.Build("ChakramHero");
        hero.Transform.LocalPosition = Options.HeroAt;
        GameObject heroBar = ShippedContent.Build("HeroHealthBar");
        GameObject hud = ShippedContent.Build("LevelUI");

        Ui = hud.GetComponent<Button>()!;
        Hero = hero.GetComponent<Chakram>()!;
        Blade = hero.GetComponent<Blade>()!;
        Bar = heroBar.GetComponentInChildren<HealthBar>()!;

        Hero.UIMAN = Ui;
        if (Options.ChakramLimit is { } limit)
        {
            Hero.chakramLimit = limit;
        }

        if (Options.HeroHealth is { } health)
        {
            Bar.health = health;
            Bar.currentHealth = health;
        }

        CameraC cam = rig.GetComponent<CameraC>()!;
        cam.chakram = Hero;
        cam.camB_Left = left.Transform;
        cam.camB_Right = right.Transform;

        foreach (GameObject root in (GameObject[])[rig, bounds, arena, hero, heroBar, hud])
        {
            world.Add(root);
        }
    }

    private static GameObject WallObject(string name, Vector3 center, Vector3 size, string tag)
    {
        GameObject wall = ShippedContent.Build("Wall");
        wall.Name = name;
        wall.Tag = tag;
        wall.Transform.LocalPosition = center;
        wall.GetComponent<BoxCollider>()!.Size = size;
        wall.GetComponent<MeshRenderer>()!.Size = size;
        return wall;
    }

    private static GameObject Under(GameObject parent, GameObject child)
    {
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
