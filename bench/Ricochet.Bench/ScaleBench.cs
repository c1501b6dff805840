using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Bench;

/// <summary>
/// Level 4, the busiest, with 0, 1, 5, 20 and 50 times its foes and barrels, each scale in a fresh process. The
/// arena grows with the count so the crowd stays as dense as the level's own: the floor and outer walls cover a grid
/// of level-sized tiles, tile 0 is the level as shipped and every other tile gets a copy of its foes and barrels at
/// the same places. The hero is idle after the first tap and kept alive; the foes see him, walk to him and attack. Cost per object
/// is the frame time above the empty arena's (0x) divided by the foes and barrels.
/// </summary>
internal static class ScaleBench
{
    public const int Level = 4;
    public const string Run1 = "run-scale";

    private const float TileWidth = 12f, TileDepth = 24f;

    /// <summary>The roots scaled: the level's foes and its barrels.</summary>
    private static readonly string[] Scaled = ["Marksman", "Gunner", "Spearman", "Brute", "Kamikaze", "CoinBarrel", "BarrelB", "BarrelC"];

    private static readonly int[] Scales = [0, 1, 5, 20, 50];

    public static int Run(string[] args)
    {
        int measured = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        Console.WriteLine($"level {Level}, foes and barrels x scale, hero idle after the first tap; 300 frames of warm-up, then {measured} measured; medians of {runs} fresh processes");
        Console.WriteLine("scale objects  ms/frame  us/object  bytes/frame | per step, us: prepare  jitter  follow  contacts  dispatch | bodies awake contacts triggers");
        double baseMs = 0;
        foreach (int scale in Scales)
        {
            var outputs = new List<string>();
            for (int r = 0; r < runs; r++)
            {
                outputs.Add(Shipped.RunChild(Run1, scale.ToString(CultureInfo.InvariantCulture), measured.ToString(CultureInfo.InvariantCulture)));
            }

            double M(string key) => Shipped.Median(outputs.ConvertAll(o => Shipped.Field(o, key)));
            double ms = M("ms");
            int objects = scale * Scaled.Length;
            if (scale == 0)
            {
                baseMs = ms;
            }

            string perObject = objects == 0 ? "-" : ((ms - baseMs) * 1000.0 / objects).ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine(FormattableString.Invariant(
                $"{scale,4}x {objects,7} {ms,9:F3} {perObject,10} {M("bytes"),12:F1} | {M("prepare"),20:F1} {M("jitter"),7:F1} {M("follow"),7:F1} {M("contacts"),9:F1} {M("dispatch"),9:F1} | {M("bodies"),6:F0} {M("awake"),5:F0} {M("pairs"),8:F0} {M("triggers"),8:F0}"));
        }

        return 0;
    }

    /// <summary>run-scale SCALE FRAMES: one scale, measured in this process.</summary>
    public static int RunOnce(string[] args)
    {
        int scale = int.Parse(args[0], CultureInfo.InvariantCulture);
        int measured = int.Parse(args[1], CultureInfo.InvariantCulture);
        ContentLibrary content = Shipped.LoadContent();
        HeadlessHost headless = Shipped.Open(content, Level, Shipped.Tap());
        Crowd(headless.Host, scale);
        KeepHeroAlive(headless.Host);
        headless.Run(300);

        PhysicsWorld physics = headless.Host.Physics;
        var times = new StepStageTimes();
        physics.StageTimes = times;
        long awake = 0, pairs = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < measured; i++)
        {
            headless.Step();
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / measured;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        physics.StageTimes = null;
        Jitter2.World jitter = physics.JitterWorld!;
        awake += jitter.RawData.ActiveRigidBodies.Length;
        pairs += jitter.RawData.ActiveContacts.Length;
        int triggers = 0;
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            triggers += physics.GetCollider(i).IsTrigger ? 1 : 0;
        }

        // Stage times per frame: the level's steps per frame vary with slow motion, so they are given per frame too.
        double perFrame = (double)times.Steps / measured;
        Console.WriteLine(FormattableString.Invariant(
            $"ms={ms:F4} bytes={(double)bytes / measured:F1} prepare={times.PerStep(times.Prepare) * perFrame:F2} jitter={times.PerStep(times.Jitter) * perFrame:F2} follow={times.PerStep(times.Follow) * perFrame:F2} contacts={times.PerStep(times.Contacts) * perFrame:F2} dispatch={times.PerStep(times.Dispatch) * perFrame:F2} bytesPrepare={(double)times.BytesBefore / measured:F1} bytesJitter={(double)times.BytesJitter / measured:F1} bytesAfter={(double)times.BytesAfter / measured:F1} bodies={physics.Bodies.Count} awake={awake} pairs={pairs} triggers={triggers}"));
        return 0;
    }

    /// <summary>The foes would kill an idle hero within seconds and the level would go quiet; his health is topped up each frame instead.</summary>
    private static void KeepHeroAlive(GameHost host)
    {
        HealthBar bar = host.World.FindFirst<HealthBar>() ?? throw new InvalidOperationException($"level {Level} has no hero health bar");
        host.AddHook(FramePhase.AfterInput, () => bar.currentHealth = bar.health);
    }

    /// <summary>Grows the arena to hold <paramref name="scale"/> tiles and copies the foes and barrels into each.</summary>
    private static void Crowd(GameHost host, int scale)
    {
        World world = host.World;
        var originals = new List<GameObject>();
        foreach (string name in Scaled)
        {
            originals.Add(world.Find(name) ?? throw new InvalidOperationException($"level {Level} has no {name}"));
        }

        if (scale == 0)
        {
            foreach (GameObject go in originals)
            {
                go.SetActive(false);
            }

            return;
        }

        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(2f * scale)));
        int rows = (scale + cols - 1) / cols;
        if (scale == 1)
        {
            cols = rows = 1;
        }

        // Tile 0 is the level's own, x from -6 and z from -12; the grid grows toward +x and +z.
        float minX = -6f, maxX = -6f + TileWidth * cols, minZ = -12f, maxZ = -12f + TileDepth * rows;
        Vector3 centre = new((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        GameObject arena = world.Find("Arena")!;
        Place(arena, "Floor", new Vector3(centre.X, -5.25f, centre.Z), new Vector3(maxX - minX, 0.5f, maxZ - minZ));
        Place(arena, "WallFar", new Vector3(centre.X, -4f, maxZ + 0.25f), new Vector3(maxX - minX + 1f, 2f, 0.5f));
        Place(arena, "WallNear", new Vector3(centre.X, -4f, minZ - 0.25f), new Vector3(maxX - minX + 1f, 2f, 0.5f));
        Place(arena, "WallRight", new Vector3(maxX + 0.25f, -4f, centre.Z), new Vector3(0.5f, 2f, maxZ - minZ));
        Place(arena, "WallLeft", new Vector3(minX - 0.25f, -4f, centre.Z), new Vector3(0.5f, 2f, maxZ - minZ));

        for (int tile = 1; tile < scale; tile++)
        {
            var offset = new Vector3(TileWidth * (tile % cols), 0f, TileDepth * (tile / cols));
            foreach (GameObject original in originals)
            {
                host.Spawn(original, original.Transform.Position + offset, original.Transform.Rotation);
            }
        }
    }

    private static void Place(GameObject arena, string name, Vector3 position, Vector3 size)
    {
        GameObject part = arena.FindChild(name) ?? throw new InvalidOperationException($"the arena has no {name}");
        part.Transform.Position = position;
        part.GetComponent<BoxCollider>()!.Size = size;
    }
}
