using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Fixtures;

/// <summary>How the test arena is laid out.</summary>
internal sealed record ArenaOptions
{
    /// <summary>Half the inner width (x) and depth (z) of the walled floor.</summary>
    public Vector2 HalfSize { get; init; } = new(10f, 16f);

    /// <summary>Where the hero stands.</summary>
    public Vector3 HeroAt { get; init; } = new(0f, ArenaFixture.StandHeight, -10f);

    /// <summary>Throws allowed before the loader's bonus.</summary>
    public float ChakramLimit { get; init; } = 3f;

    public float HeroHealth { get; init; } = 10f;

    /// <summary>Store to play against; a fresh one when null.</summary>
    public IProgressStore? Store { get; init; }
}

/// <summary>
/// A chakram level built in code and run headless, one physics step per frame: a walled floor just below the sight
/// height, the hero with his blade, health bar and preview line, the level controller with its panels and shop
/// labels, and the camera rig with its audio source. Foes, barrels and pickups are added by the tests.
/// </summary>
internal sealed partial class ArenaFixture
{
    /// <summary>Seconds per frame: one physics step each.</summary>
    public const float Step = GameClock.DefaultFixedStep;

    /// <summary>Height of the floor's top face.</summary>
    public const float FloorTop = -5f;

    /// <summary>Height of the hero's and the walkers' origins.</summary>
    public const float StandHeight = -4f;

    private ArenaFixture(ArenaOptions options)
    {
        Options = options;
        Headless = new HeadlessHost(new GameHostOptions { Store = options.Store, Log = new EngineLog { Sink = null } }, Step);
        Physics.SetLayerCollision(ArenaLayers.Hero, ArenaLayers.Enemy, false);
        Physics.SetLayerCollision(ArenaLayers.Hero, ArenaLayers.Props, false);
        Physics.SetLayerCollision(ArenaLayers.Hero, ArenaLayers.Edge, false);
        for (int layer = 0; layer < 32; layer++)
        {
            Physics.SetLayerCollision(ArenaLayers.HeroPoint, layer, false);
        }

        Headless.Open("arena", Build);
    }

    public ArenaOptions Options { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public World World => Host.World;

    public PhysicsWorld Physics => Host.Physics;

    public IProgressStore Store => Host.Store;

    public Chakram Hero { get; private set; } = null!;

    public Blade Blade { get; private set; } = null!;

    public HealthBar Bar { get; private set; } = null!;

    public Button Ui { get; private set; } = null!;

    public CameraC Cam { get; private set; } = null!;

    /// <summary>The hero's point that walkers look for (tagged "FallowC").</summary>
    public GameObject FollowPoint { get; private set; } = null!;

    /// <summary>Where coins fly (tagged "playerMid").</summary>
    public GameObject PlayerMid { get; private set; } = null!;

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

    /// <summary>Moves the hero's body at once.</summary>
    public void PlaceHero(Vector3 at) => Hero.rb!.Position = at;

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

    /// <summary>A static box tagged <paramref name="tag"/> (walls are "Floor", inner pieces "FloorIn").</summary>
    public GameObject Wall(Vector3 center, Vector3 size, string tag = "Floor", string name = "Wall") =>
        World.Add(WallObject(name, center, size, tag));

    /// <summary>A wall standing on the floor between two x or z positions, tall enough to hide the sight height.</summary>
    public GameObject Screen(Vector3 center, Vector3 size) => Wall(new Vector3(center.X, FloorTop + 1.5f, center.Z), new Vector3(size.X, 3f, size.Z), "Floor", "Screen");

    private void Build(World world)
    {
        Vector2 half = Options.HalfSize;
        world.Add(WallObject("Floor", new Vector3(0f, FloorTop - 0.5f, 0f), new Vector3(half.X * 2f + 4f, 1f, half.Y * 2f + 4f), "Floor"));
        world.Add(WallObject("WallLeft", new Vector3(-half.X - 0.5f, FloorTop + 1.5f, 0f), new Vector3(1f, 3f, half.Y * 2f + 2f), "Floor"));
        world.Add(WallObject("WallRight", new Vector3(half.X + 0.5f, FloorTop + 1.5f, 0f), new Vector3(1f, 3f, half.Y * 2f + 2f), "Floor"));
        world.Add(WallObject("WallFar", new Vector3(0f, FloorTop + 1.5f, half.Y + 0.5f), new Vector3(half.X * 2f + 2f, 3f, 1f), "Floor"));
        world.Add(WallObject("WallNear", new Vector3(0f, FloorTop + 1.5f, -half.Y - 0.5f), new Vector3(half.X * 2f + 2f, 3f, 1f), "Floor"));

        GameObject hud = BuildHud(out Button ui);
        GameObject hero = BuildHero(ui);
        GameObject rig = BuildRig(hero.GetComponent<Chakram>()!);
        GameObject heroBar = BuildHeroBar();
        world.Add(hud);
        world.Add(hero);
        world.Add(rig);
        world.Add(heroBar);

        Ui = ui;
        Hero = hero.GetComponent<Chakram>()!;
        Blade = hero.GetComponent<Blade>()!;
        Cam = rig.GetComponent<CameraC>()!;
        Bar = heroBar.GetComponent<HealthBar>()!;
    }

    private GameObject BuildHero(Button ui)
    {
        var hero = new GameObject("Chakram") { Layer = ArenaLayers.Hero };
        hero.Transform.LocalPosition = Options.HeroAt;
        Chakram chakram = hero.AddComponent<Chakram>();
        Blade blade = hero.AddComponent<Blade>();
        RigidBody rb = hero.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        CapsuleCollider capColl = hero.AddComponent<CapsuleCollider>();
        capColl.Radius = 0.5f;
        capColl.Height = 1f;
        capColl.Material = new PhysicsMaterial("blade")
        {
            Bounciness = 1f,
            Friction = 0f,
            BounceCombine = PhysicsMaterialCombine.Maximum,
            FrictionCombine = PhysicsMaterialCombine.Minimum,
        };
        BoxCollider boxColl = hero.AddComponent<BoxCollider>();
        boxColl.Enabled = false;

        GameObject follow = Child(hero, "FallowC", Vector3.Zero, "FallowC", ArenaLayers.HeroPoint);
        BoxCollider followC = follow.AddComponent<BoxCollider>();
        followC.IsTrigger = true;
        followC.Size = new Vector3(1f, 2.4f, 1f);
        FollowPoint = follow;
        Child(hero, "FallowM", Vector3.Zero, "FallowM");
        PlayerMid = Child(hero, "PlayerMid", new Vector3(0f, 0.5f, 0f), "playerMid");

        GameObject body = Child(hero, "Body", Vector3.Zero);
        Animator playerA = body.AddComponent<Animator>();
        playerA.Controller = Controller("Hero", "Death");
        playerA.Enabled = false;

        var skins = new Transform[4];
        var sizes = new Transform[4];
        for (int k = 0; k < 4; k++)
        {
            GameObject skin = Child(hero, "Skin" + (k + 1), Vector3.Zero, "Blade", ArenaLayers.Edge);
            CapsuleCollider edge = skin.AddComponent<CapsuleCollider>();
            edge.IsTrigger = true;
            edge.Radius = 0.9f;
            edge.Height = 0.3f;
            MeshRenderer look = skin.AddComponent<MeshRenderer>();
            look.Mesh = PrimitiveMesh.Ring;
            look.Enabled = false;
            skin.SetActive(false);
            skins[k] = skin.Transform;

            GameObject size = Child(hero, "Size" + (k + 1), Vector3.Zero);
            size.Transform.LocalScale = new Vector3(1f + 0.1f * k);
            size.SetActive(false);
            sizes[k] = size.Transform;
        }

        var vanish = new GameObject("Vanish");
        GameObject line = Child(hero, "Preview", Vector3.Zero);
        LineRenderer lr = line.AddComponent<LineRenderer>();

        chakram.chakramLimit = Options.ChakramLimit;
        chakram.UIMAN = ui;
        chakram.bladeS = blade;
        chakram.rb = rb;
        chakram.lr_1 = lr;
        chakram.layers = LayerMask.Of(ArenaLayers.Walls);
        chakram.skin1 = skins[0];
        chakram.skin2 = skins[1];
        chakram.skin3 = skins[2];
        chakram.skin4 = skins[3];
        chakram.initalSize1 = sizes[0];
        chakram.initalSize2 = sizes[1];
        chakram.initalSize3 = sizes[2];
        chakram.initalSize4 = sizes[3];
        chakram.boxColl = boxColl;
        chakram.followC = followC;
        chakram.capColl = capColl;
        chakram.playerV = body;
        chakram.vanishEff = vanish;
        chakram.pMid = Child(hero, "PMid", Vector3.Zero).Transform;
        chakram.dPos = Child(hero, "DPos", new Vector3(0f, -0.5f, 0f)).Transform;
        chakram.playerA = playerA;
        chakram.mid = Child(hero, "Mid", new Vector3(0f, 0.5f, 0f)).Transform;

        blade.chakram = chakram;
        blade.back = Child(hero, "Back", new Vector3(0f, 0f, -1f)).Transform;
        blade.rb = rb;
        return hero;
    }

    private GameObject BuildHeroBar()
    {
        var bar = new GameObject("HeroBar");
        bar.AddComponent<UiImage>();
        var frame = new GameObject("HeroBarFrame");
        frame.AddComponent<UiImage>();
        frame.Transform.SetParent(bar.Transform, false);
        HealthBar hb = bar.AddComponent<HealthBar>();
        hb.eb = frame.Transform;
        hb.health = Options.HeroHealth;
        hb.currentHealth = Options.HeroHealth;
        hb.damage1 = 1f;
        hb.damage2 = 2f;
        hb.damage3 = 3f;
        hb.heal1 = 1f;
        hb.healthTimer = 2f;
        return bar;
    }

    private GameObject BuildRig(Chakram chakram)
    {
        var rig = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.Transform.LocalPosition = Options.HeroAt + new Vector3(0f, 20f, -14f);
        rig.AddComponent<Camera>().IsMain = true;
        AudioSource audio = rig.AddComponent<AudioSource>();
        CameraC cam = rig.AddComponent<CameraC>();
        cam.chakram = chakram;
        cam.audioS = audio;
        var left = new GameObject("BoundLeft");
        left.Transform.SetParent(rig.Transform, false);
        left.Transform.LocalPosition = new Vector3(-Options.HalfSize.X, 0f, 0f);
        var right = new GameObject("BoundRight");
        right.Transform.SetParent(rig.Transform, false);
        right.Transform.LocalPosition = new Vector3(Options.HalfSize.X, 0f, 0f);
        cam.camB_Left = left.Transform;
        cam.camB_Right = right.Transform;
        cam.bladeThrow = EffectClips.Find("bladeThrow");
        cam.bodyHit = EffectClips.Find("bodyHit");
        cam.groundHit = EffectClips.Find("groundHit");
        cam.ropeHit = EffectClips.Find("ropeHit");
        cam.shieldHit = EffectClips.Find("shieldHit");
        cam.shieldHitW = EffectClips.Find("shieldHitW");
        cam.explotionB = EffectClips.Find("explotionB");
        cam.glassS = EffectClips.Find("glassS");
        cam.sniperS = EffectClips.Find("sniperS");
        cam.smgS = EffectClips.Find("smgS");
        cam.shutgunS = EffectClips.Find("shutgunS");
        cam.missileS = EffectClips.Find("missileS");
        cam.pistolS = EffectClips.Find("pistolS");
        cam.click1 = EffectClips.Find("click1");
        cam.click2 = EffectClips.Find("click2");
        cam.glockS = EffectClips.Find("glockS");
        cam.wS = EffectClips.Find("wS");
        cam.metalRes = EffectClips.Find("metalRes");
        cam.crackWall = EffectClips.Find("crackWall");
        cam.cut = EffectClips.Find("cut");
        cam.bulletCut = EffectClips.Find("bulletCut");
        cam.plantCut = EffectClips.Find("plantCut");
        return rig;
    }

    private static GameObject WallObject(string name, Vector3 center, Vector3 size, string tag)
    {
        var wall = new GameObject(name) { Tag = tag, Layer = ArenaLayers.Walls };
        wall.Transform.LocalPosition = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A child object at a local position.</summary>
    internal static GameObject Child(GameObject parent, string name, Vector3 at, string tag = GameObject.Untagged, int? layer = null)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer ?? parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>A state machine with one idle state and the given parameters ("DeathR" is an integer, the rest flags).</summary>
    internal static AnimatorController Controller(string name, params string[] parameters)
    {
        var idle = new AnimationClip("Idle", 1f, true, []);
        var ps = new List<AnimatorParameter>();
        foreach (string p in parameters)
        {
            ps.Add(new AnimatorParameter(p, p == "DeathR" ? AnimatorParameterKind.Integer : AnimatorParameterKind.Flag));
        }

        return new AnimatorController(name, ps, [new AnimatorState("Idle", idle)], 0, []);
    }
}
