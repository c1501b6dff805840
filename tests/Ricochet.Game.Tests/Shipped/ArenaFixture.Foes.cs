using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.Shipped;

/// <summary>Foes, barrels and pickups from the shipped templates, placed at the heights the levels use.</summary>
internal sealed partial class ArenaFixture
{
    /// <summary>Height of a barrel's origin, as the levels stand it on the floor.</summary>
    public const float BarrelHeight = -4.45f;

    /// <summary>Height of a plant's origin, as the levels stand it on the floor.</summary>
    public const float PlantHeight = -4.5f;

    /// <summary>
    /// A shipped melee walker standing at (x, z) facing +z: the brawler ("Walker"), or the knight in plate
    /// ("WalkerKnight") when <paramref name="armour"/> is set. <paramref name="setup"/> runs before it joins the world.
    /// </summary>
    public M1_En Walker(float x, float z, Action<M1_En>? setup = null, bool armour = false) =>
        Foe(armour ? "WalkerKnight" : "Walker", x, z, setup);

    /// <summary>A shipped walker template <paramref name="template"/> at (x, z), the walkers' height, facing +z.</summary>
    public T Foe<T>(string template, float x, float z, Action<T>? setup = null)
        where T : Walker
    {
        GameObject root = ShippedContent.Build(template);
        // Feet on the floor: the figure's feet lie one unit (times its scale) below its origin.
        root.Transform.LocalPosition = new Vector3(x, FloorTop + root.Transform.LocalScale.Y, z);
        T walker = root.GetComponent<T>()!;
        setup?.Invoke(walker);
        World.Add(root);
        return walker;
    }

    /// <summary>A shipped walker template <paramref name="template"/> with a melee walker's script.</summary>
    public M1_En Foe(string template, float x, float z, Action<M1_En>? setup = null) => Foe<M1_En>(template, x, z, setup);

    /// <summary>The main collider of a walker (the body trigger its death disables).</summary>
    public static Collider BodyCollider(Script walker) => walker.GetComponent<Collider>()!;

    /// <summary>The armour plates of a knight.</summary>
    public static Collider ArmourOf(M1_En walker) => walker.GameObject.FindChild("ArmourPlates")!.GetComponent<Collider>()!;

    /// <summary>The striking part of a brawler's right fist, hidden between swings.</summary>
    public static enFist FistOf(M1_En walker) => walker.damageCollider!.GetComponent<enFist>()!;

    /// <summary>
    /// The brawler's striking part held out as at the height of a swing: his animator stops, so the swing's window no
    /// longer hides it, and it shows.
    /// </summary>
    public static enFist RaisedFistOf(M1_En walker)
    {
        Need(walker.anim).Enabled = false;
        enFist fist = FistOf(walker);
        fist.GameObject.SetActive(true);
        return fist;
    }

    private static T Need<T>(T? value) where T : class => value ?? throw new InvalidOperationException("the shipped walker lacks a part the test needs");

    /// <summary>A shipped ranged walker at (x, z) facing +z: the hooded gunner, or another ranged template.</summary>
    public M2_En Marksman(float x, float z, Action<M2_En>? setup = null, string template = "Gunner") =>
        Foe(template, x, z, setup);

    /// <summary>The ranged walkers' bullet template, detached.</summary>
    public static GameObject BulletTemplate() => ShippedContent.Build("EnemyBullet");

    /// <summary>Spawns a bullet from <paramref name="template"/> at <paramref name="at"/> flying with <paramref name="velocity"/>.</summary>
    public BulletM Fire(GameObject template, Vector3 at, Vector3 velocity)
    {
        GameObject copy = Host.Spawn(template, at, Quaternion.Identity);
        copy.GetComponent<RigidBody>()!.Velocity = velocity;
        return copy.GetComponent<BulletM>()!;
    }

    /// <summary>A shipped floating enemy bar, its fill tagged <paramref name="tag"/> for the walkers to find.</summary>
    public BossHB FloatingBar(string tag, float? healthTimer = null, float? upValue = null)
    {
        GameObject bar = ShippedContent.Build("BossBar");
        BossHB hb = bar.GetComponentInChildren<BossHB>()!;
        hb.GameObject.Tag = tag;
        hb.healthTimer = healthTimer ?? hb.healthTimer;
        hb.upValue = upValue ?? hb.upValue;
        World.Add(bar);
        return hb;
    }

    /// <summary>A shipped explosive barrel standing on the floor at (x, z).</summary>
    public BarrelN Barrel(float x, float z, Action<BarrelN>? setup = null)
    {
        GameObject go = ShippedContent.Build("Barrel");
        go.Transform.LocalPosition = new Vector3(x, BarrelHeight, z);
        BarrelN barrel = go.GetComponent<BarrelN>()!;
        setup?.Invoke(barrel);
        World.Add(go);
        return barrel;
    }

    /// <summary>The shipped kamikaze at (x, z), its barrel overhead.</summary>
    public M1_En Kamikaze(float x, float z, Action<M1_En>? setup = null) => Foe("Kamikaze", x, z, setup);

    /// <summary>A shipped coin waiting, hidden, at <paramref name="at"/> (as inside a prop); it comes into play when shown.</summary>
    public Coin HiddenCoin(Vector3 at, float? startTime = null, float? time = null, float? upValue = null)
    {
        GameObject go = ShippedContent.Build("Coin");
        go.Transform.LocalPosition = at;
        Coin coin = go.GetComponent<Coin>()!;
        coin.startTime = startTime ?? coin.startTime;
        coin.time = time ?? coin.time;
        coin.upValue = upValue ?? coin.upValue;
        go.SetActive(false);
        World.Add(go);
        return coin;
    }

    /// <summary>A shipped potted plant standing on the floor at (x, z).</summary>
    public Plant PottedPlant(float x, float z, float? topTime = null)
    {
        GameObject go = ShippedContent.Build("Plant");
        go.Transform.LocalPosition = new Vector3(x, PlantHeight, z);
        Plant plant = go.GetComponent<Plant>()!;
        PlantTop top = plant.topPlant!.GetComponent<PlantTop>()!;
        top.time = topTime ?? top.time;
        World.Add(go);
        return plant;
    }

    /// <summary>
    /// A hand blade: a cutting trigger of the hero's side, tagged "Blade" on the hero's blade layer, standing apart so
    /// only the contacts a test sends reach it. No level ships one yet, so it is made here.
    /// </summary>
    public HBlade HandBlade()
    {
        var go = new GameObject("HandBlade") { Tag = "Blade", Layer = ShippedContent.Layer("HeroBlade") };
        go.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        SphereCollider edge = go.AddComponent<SphereCollider>();
        edge.IsTrigger = true;
        edge.Radius = 0.3f;
        HBlade blade = go.AddComponent<HBlade>();
        blade.back = Blade.back;
        World.Add(go);
        return blade;
    }
}
