using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Tests.Stage;

/// <summary>
/// A small chakram arena run headless at 60 frames a second: a floor whose top is at y = -5 and four walls made in
/// code, and the shipped camera rig, hero, hero bar and level controller, under the shipped project settings. Tests
/// place shipped templates into it, before the first frame or while it runs.
/// </summary>
internal sealed class StageArena
{
    public const float FloorTop = -5f;

    private static readonly Lazy<ContentLibrary> Library = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    private readonly Action<StageArena>? _populate;

    /// <param name="half">Half the inner width (x) and depth (z) of the walled floor.</param>
    /// <param name="heroAt">Where the hero stands (his height is -4.2).</param>
    /// <param name="populate">Places the test's objects while the scene is built, so they start with it.</param>
    public StageArena(Vector2? half = null, Vector3? heroAt = null, Action<StageArena>? populate = null, ulong seed = 1)
    {
        Half = half ?? new Vector2(6f, 10f);
        HeroAt = heroAt ?? new Vector3(0f, -4.2f, -7f);
        _populate = populate;
        Store = new MemoryProgressStore();
        Log = new EngineLog { Sink = null };
        Headless = new HeadlessHost(new GameHostOptions { Store = Store, Log = Log, Seed = seed });
        Headless.Open("stage", Build);
    }

    public static ContentLibrary Content => Library.Value;

    public Vector2 Half { get; }

    public Vector3 HeroAt { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public World World => Host.World;

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public Chakram Hero { get; private set; } = null!;

    public Blade Blade => Hero.bladeS!;

    public HealthBar Bar { get; private set; } = null!;

    public Button Ui { get; private set; } = null!;

    public CameraC Cam { get; private set; } = null!;

    public int Gold => Store.GetInt(SavedKeys.Gold, 0);

    /// <summary>The number the shipped project gives layer <paramref name="name"/>.</summary>
    public static int Layer(string name)
    {
        int layer = Content.Project.LayerOf(name);
        return layer >= 0 ? layer : throw new ArgumentException($"no layer '{name}'", nameof(name));
    }

    /// <summary>Starts play as the begin control does and runs one frame.</summary>
    public StageArena Begin()
    {
        Ui.Begin();
        Headless.Step();
        return this;
    }

    public void Frames(int frames) => Headless.Run(frames);

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Headless.Run((int)MathF.Round(seconds * 60f));

    public bool RunUntil(Func<bool> condition, int maxFrames) => Headless.RunUntil(condition, maxFrames);

    /// <summary>A copy of the shipped template <paramref name="name"/> put in the arena at <paramref name="at"/>, after <paramref name="tune"/> changed it.</summary>
    public GameObject Place(string name, Vector3 at, float yaw = 0f, Action<GameObject>? tune = null)
    {
        GameObject obj = Content.BuildTemplate(name);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        tune?.Invoke(obj);
        return World.Add(obj);
    }

    /// <summary><see cref="Place"/>, returning the script <typeparamref name="T"/> on the copy's root.</summary>
    public T Place<T>(string name, Vector3 at, float yaw = 0f, Action<GameObject>? tune = null) where T : class =>
        Place(name, at, yaw, tune).GetComponent<T>() ?? throw new ArgumentException($"template '{name}' has no {typeof(T).Name}");

    /// <summary>A static wall on "Default", tagged like the arena's own walls.</summary>
    public GameObject Wall(Vector3 center, Vector3 size, string tag = "Floor", string name = "Wall")
    {
        var wall = new GameObject(name) { Tag = tag };
        wall.Transform.LocalPosition = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return World.Add(wall);
    }

    /// <summary>Throws the hero toward world direction (x, z) as a drag does: press, drag, release.</summary>
    public void Throw(float x, float z)
    {
        Vector2 from = new(270f, 300f);
        Vector2 to = from + Vector2.Normalize(new Vector2(x, z)) * 60f;
        Headless.Input.Press(from);
        Headless.Step();
        Headless.Input.MoveTo(Vector2.Lerp(from, to, 0.5f));
        Headless.Step();
        Headless.Input.MoveTo(to);
        Headless.Step();
        Headless.Input.Release();
        Headless.Step();
    }

    /// <summary>Sounds asked for so far with clip <paramref name="clip"/>, by volume.</summary>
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

    /// <summary>Fails with the log when a script threw or the engine warned.</summary>
    public void AssertClean() =>
        Assert.True(Host.Callbacks.ErrorCount == 0 && Log.Lines.Count == 0, $"{Host.Callbacks.ErrorCount} error(s)\n" + string.Join("\n", Log.Lines));

    private void Build(World world)
    {
        Content.Project.Apply(world.Host);
        world.Add(Box("Floor", new Vector3(0f, FloorTop - 0.25f, 0f), new Vector3(Half.X * 2f, 0.5f, Half.Y * 2f)));
        world.Add(Box("WallLeft", new Vector3(-Half.X - 0.25f, -4f, 0f), new Vector3(0.5f, 2f, Half.Y * 2f)));
        world.Add(Box("WallRight", new Vector3(Half.X + 0.25f, -4f, 0f), new Vector3(0.5f, 2f, Half.Y * 2f)));
        world.Add(Box("WallFar", new Vector3(0f, -4f, Half.Y + 0.25f), new Vector3(Half.X * 2f + 1f, 2f, 0.5f)));
        world.Add(Box("WallNear", new Vector3(0f, -4f, -Half.Y - 0.25f), new Vector3(Half.X * 2f + 1f, 2f, 0.5f)));
        var bounds = new GameObject("CamBounds");
        var left = new GameObject("Left");
        var right = new GameObject("Right");
        left.Transform.SetParent(bounds.Transform, false);
        right.Transform.SetParent(bounds.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        right.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        world.Add(bounds);

        GameObject ui = Content.BuildTemplate("LevelUI");
        GameObject hero = Content.BuildTemplate("ChakramHero");
        GameObject rig = Content.BuildTemplate("CameraRig");
        GameObject bar = Content.BuildTemplate("HeroHealthBar");
        Ui = ui.GetComponent<Button>()!;
        Hero = hero.GetComponent<Chakram>()!;
        Cam = rig.GetComponent<CameraC>()!;
        Bar = bar.GetComponentInChildren<HealthBar>()!;
        Hero.UIMAN = Ui;
        hero.Transform.LocalPosition = HeroAt;
        Cam.chakram = Hero;
        Cam.camB_Left = left.Transform;
        Cam.camB_Right = right.Transform;
        rig.Transform.LocalPosition = HeroAt + new Vector3(0f, 16f, -10f);
        world.Add(rig);
        world.Add(hero);
        world.Add(bar);
        world.Add(ui);
        _populate?.Invoke(this);
    }

    private static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var box = new GameObject(name) { Tag = "Floor" };
        box.Transform.LocalPosition = center;
        box.AddComponent<BoxCollider>().Size = size;
        box.AddComponent<MeshRenderer>().Size = size;
        return box;
    }
}
