using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.Arena;
using Ricochet.Game.Props;

namespace Ricochet.Game.Tests.Fixtures;

/// <summary>Foes, barrels and pickups as the level content lays them out, added to the running arena.</summary>
internal sealed partial class ArenaFixture
{
    /// <summary>
    /// A melee walker standing at (x, z) facing +z: a trigger body collider tagged "Enemy" on its root, a solid
    /// capsule child that keeps it off walls, the visible and the cut body, the pop effect, and optional armour
    /// (layer 22) and a fist in front. <paramref name="setup"/> runs before it joins the world.
    /// </summary>
    public M1_En Walker(float x, float z, Action<M1_En>? setup = null, bool armour = false, bool fist = false)
    {
        (GameObject root, M1_En walker) = WalkerFrame<M1_En>("Walker", x, z, Controller("Walker", "Walk", "Fist", "Bomb", "DeathR"));
        walker.body!.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;

        if (armour)
        {
            GameObject plate = Child(root, "Armour", new Vector3(0f, 0f, 0.7f), GameObject.Untagged, ArenaLayers.Armour);
            BoxCollider plateBox = plate.AddComponent<BoxCollider>();
            plateBox.IsTrigger = true;
            plateBox.Size = new Vector3(1f, 1.5f, 0.2f);
        }

        if (fist)
        {
            GameObject hand = Child(root, "Fist", new Vector3(0.4f, 0.2f, 0.9f));
            SphereCollider knuckles = hand.AddComponent<SphereCollider>();
            knuckles.IsTrigger = true;
            knuckles.Radius = 0.25f;
            hand.AddComponent<enFist>();
        }

        setup?.Invoke(walker);
        World.Add(root);
        return walker;
    }

    /// <summary>
    /// The frame every walker shares: a trigger body collider tagged "Enemy" on the root, a rigid body, the
    /// animator, the solid wall capsule, the visible and the cut body and the hidden pop effect, all wired.
    /// </summary>
    private static (GameObject Root, T Walker) WalkerFrame<T>(string name, float x, float z, Engine.Animation.AnimatorController controller)
        where T : Walker, new()
    {
        var root = new GameObject(name) { Tag = "Enemy", Layer = ArenaLayers.Enemy };
        root.Transform.LocalPosition = new Vector3(x, StandHeight, z);
        T walker = root.AddComponent<T>();
        CapsuleCollider hit = root.AddComponent<CapsuleCollider>();
        hit.IsTrigger = true;
        hit.Radius = 0.6f;
        hit.Height = 2f;
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        Animator anim = root.AddComponent<Animator>();
        anim.Controller = controller;

        CapsuleCollider wallColl = Child(root, "WallColl", Vector3.Zero).AddComponent<CapsuleCollider>();
        wallColl.Radius = 0.5f;
        wallColl.Height = 2f;
        GameObject body = Child(root, "Body", Vector3.Zero);
        GameObject newBody = Child(root, "NewBody", Vector3.Zero);
        newBody.AddComponent<Animator>().Controller = Controller("Cut", "DeathR");
        newBody.SetActive(false);
        GameObject pop = Child(root, "PopEff", Vector3.Zero);
        pop.SetActive(false);

        walker.rb = rb;
        walker.anim = anim;
        walker.wallColl = wallColl;
        walker.body = body;
        walker.newBody = newBody;
        walker.en1PopEff = pop;
        walker.sight = ArenaLayers.Sight;
        return (root, walker);
    }

    /// <summary>The main collider of a walker (the one its death disables).</summary>
    public static Collider BodyCollider(Script walker) => walker.GetComponent<Collider>()!;

    /// <summary>The armour plate of a walker made with armour.</summary>
    public static Collider ArmourOf(M1_En walker) => walker.GameObject.FindChild("Armour")!.GetComponent<Collider>()!;

    /// <summary>The fist of a walker made with one.</summary>
    public static enFist FistOf(M1_En walker) => walker.GameObject.FindChild("Fist")!.GetComponent<enFist>()!;

    /// <summary>
    /// A ranged walker at (x, z) facing +z with its gun (held by <c>wParent</c>, muzzle point <c>tip</c> one unit ahead)
    /// and a bullet template.
    /// </summary>
    public M2_En Marksman(float x, float z, Action<M2_En>? setup = null)
    {
        (GameObject root, M2_En walker) = WalkerFrame<M2_En>("Marksman", x, z, Controller("Marksman", "Walk", "Fire", "Back", "DeathR"));

        GameObject holder = Child(root, "GunHolder", new Vector3(0.4f, 0.3f, 0.3f));
        GameObject gun = Child(holder, "Gun", Vector3.Zero);
        RigidBody weapon = gun.AddComponent<RigidBody>();
        weapon.IsKinematic = true;
        BoxCollider gunBox = gun.AddComponent<BoxCollider>();
        gunBox.IsTrigger = true;
        gunBox.Size = new Vector3(0.2f, 0.2f, 0.8f);
        Transform tip = Child(gun, "Tip", new Vector3(0f, 0f, 1f)).Transform;

        walker.wParent = holder;
        walker.weapon = weapon;
        walker.firePoint = tip;
        walker.tip = tip;
        walker.bulletObj = BulletTemplate();
        setup?.Invoke(walker);
        World.Add(root);
        return walker;
    }

    /// <summary>The ranged walkers' bullet as a template: a small trigger box with its splat and its two halves.</summary>
    public static GameObject BulletTemplate()
    {
        var bullet = new GameObject("Bullet") { Tag = "BulletM", Layer = ArenaLayers.Bullet };
        BulletM script = bullet.AddComponent<BulletM>();
        RigidBody rb = bullet.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        BoxCollider bColl = bullet.AddComponent<BoxCollider>();
        bColl.IsTrigger = true;
        bColl.Size = new Vector3(0.3f);
        BoxCollider bCollSQ = bullet.AddComponent<BoxCollider>();
        bCollSQ.Size = new Vector3(0.4f, 0.1f, 0.4f);
        bCollSQ.Enabled = false;
        TrailRenderer trail = bullet.AddComponent<TrailRenderer>();

        GameObject visual = Child(bullet, "Visual", Vector3.Zero);
        GameObject squashed = Child(bullet, "Squashed", Vector3.Zero);
        squashed.SetActive(false);
        script.visual = visual;
        script.visualSQ = squashed;
        script.lr = trail;
        script.rb = rb;
        script.bColl = bColl;
        script.bCollSQ = bCollSQ;
        script.crack1 = Half(bullet, "Half1", -0.1f);
        script.crack2 = Half(bullet, "Half2", 0.1f);
        return bullet;

        static RigidBody Half(GameObject bullet, string name, float x)
        {
            GameObject half = Child(bullet, name, new Vector3(x, 0f, 0f));
            RigidBody rb = half.AddComponent<RigidBody>();
            rb.UseGravity = false;
            half.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.3f, 0.3f);
            half.SetActive(false);
            return rb;
        }
    }

    /// <summary>Spawns a bullet from <paramref name="template"/> at <paramref name="at"/> flying with <paramref name="velocity"/>.</summary>
    public BulletM Fire(GameObject template, Vector3 at, Vector3 velocity)
    {
        GameObject copy = Host.Spawn(template, at, Quaternion.Identity);
        copy.GetComponent<RigidBody>()!.Velocity = velocity;
        return copy.GetComponent<BulletM>()!;
    }

    /// <summary>A floating enemy bar found by <paramref name="tag"/>, with its frame.</summary>
    public BossHB FloatingBar(string tag, float healthTimer = 1.5f, float upValue = 1.5f)
    {
        var bar = new GameObject(tag + "Bar") { Tag = tag };
        UiImage fill = bar.AddComponent<UiImage>();
        var frame = new GameObject(tag + "Frame");
        frame.AddComponent<UiImage>();
        BossHB hb = bar.AddComponent<BossHB>();
        hb.HealthImage = fill;
        hb.eb = frame.Transform;
        hb.healthTimer = healthTimer;
        hb.upValue = upValue;
        World.Add(frame);
        World.Add(bar);
        return hb;
    }

    /// <summary>
    /// An explosive barrel standing at (x, z): a solid box and capsule on a props layer, three hidden effects, the
    /// arena's blast masks.
    /// </summary>
    public BarrelN Barrel(float x, float z, Action<BarrelN>? setup = null) => World.Add(BarrelObject(new Vector3(x, FloorTop + 0.6f, z), setup)).GetComponent<BarrelN>()!;

    /// <summary>A barrel not yet in the world (to hang on a kamikaze).</summary>
    public static GameObject BarrelObject(Vector3 at, Action<BarrelN>? setup = null)
    {
        var go = new GameObject("Barrel") { Tag = "Barrel", Layer = ArenaLayers.Props };
        go.Transform.LocalPosition = at;
        BarrelN barrel = go.AddComponent<BarrelN>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.8f);
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.2f;
        barrel.eff1 = Effect(go, "Flash");
        barrel.eff2 = Effect(go, "Smoke");
        barrel.eff3 = Effect(go, "Sparks");
        barrel.expRadius = 3f;
        barrel.chainTimer = 0.5f;
        barrel.ignore = ArenaLayers.Shelter;
        barrel.lookingFor = ArenaLayers.Blast;
        setup?.Invoke(barrel);
        return go;

        static GameObject Effect(GameObject barrel, string name)
        {
            GameObject fx = Child(barrel, name, Vector3.Zero);
            fx.SetActive(false);
            return fx;
        }
    }

    /// <summary>
    /// A melee kamikaze at (x, z) carrying a lifted barrel overhead (the barrel's <c>kamikaze</c> is the walker).
    /// </summary>
    public M1_En Kamikaze(float x, float z, Action<M1_En>? setup = null)
    {
        GameObject barrelObject = BarrelObject(new Vector3(0f, 1.8f, 0f), static b => b.lifted = true);
        BarrelN barrel = barrelObject.GetComponent<BarrelN>()!;
        return Walker(x, z, walker =>
        {
            barrelObject.Transform.SetParent(walker.Transform, false);
            barrel.kamikaze = walker;
            walker.lifter = true;
            walker.barrel = barrel;
            setup?.Invoke(walker);
        });
    }

    /// <summary>A coin waiting, hidden, inside a prop at <paramref name="at"/>; it comes into play when shown.</summary>
    public Coin HiddenCoin(Vector3 at, float startTime = 0.2f, float time = 0.5f, float upValue = 1f)
    {
        var go = new GameObject("Coin") { Layer = ArenaLayers.Props };
        go.Transform.LocalPosition = at;
        Coin coin = go.AddComponent<Coin>();
        coin.col = go.AddComponent<BoxCollider>();
        coin.col.Size = new Vector3(0.5f, 0.5f, 0.1f);
        coin.startTime = startTime;
        coin.time = time;
        coin.upValue = upValue;
        go.SetActive(false);
        World.Add(go);
        return coin;
    }

    /// <summary>A potted plant at (x, z): the whole plant, its hidden stump and its hidden top (with a body) under a trigger.</summary>
    public Plant PottedPlant(float x, float z, float topTime = 0.5f, float upForce = 4f)
    {
        var go = new GameObject("Plant") { Layer = ArenaLayers.Props };
        go.Transform.LocalPosition = new Vector3(x, FloorTop + 0.5f, z);
        Plant plant = go.AddComponent<Plant>();
        plant.coll = go.AddComponent<BoxCollider>();
        plant.coll.IsTrigger = true;
        plant.coll.Size = new Vector3(1f, 1f, 1f);
        plant.upForce = upForce;
        plant.wholePlant = Child(go, "Whole", Vector3.Zero);
        plant.botPlant = Child(go, "Stump", Vector3.Zero);
        plant.botPlant.SetActive(false);
        GameObject top = Child(go, "Top", new Vector3(0f, 0.6f, 0f));
        top.Transform.LocalScale = new Vector3(0.8f);
        PlantTop flight = top.AddComponent<PlantTop>();
        flight.rb = top.AddComponent<RigidBody>();
        flight.col = top.AddComponent<BoxCollider>();
        flight.col.Size = new Vector3(0.5f);
        flight.time = topTime;
        flight.upValue = 1f;
        top.SetActive(false);
        plant.topPlant = top;
        plant.rbTop = flight.rb;
        World.Add(go);
        return plant;
    }

    /// <summary>A hand blade: a cutting trigger of the hero's side, standing apart so only the contacts a test sends reach it.</summary>
    public HBlade HandBlade()
    {
        var go = new GameObject("HandBlade") { Tag = "Blade", Layer = ArenaLayers.Edge };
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
