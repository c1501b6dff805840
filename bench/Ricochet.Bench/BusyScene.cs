using System.Numerics;

namespace Ricochet.Bench;

/// <summary>
/// The busy physics scene, as plain numbers both builders read: an arena with a floor and four walls, 12 ragdolls of
/// 11 capsule bones lying about the floor, 40 loose boxes and 20 bullets flying at 36 u/s.
/// </summary>
internal static class BusyScene
{
    public const float Step = 0.02f;
    public const float ArenaHalf = 10f;
    public const float WallThickness = 0.5f;
    public const int Ragdolls = 12;
    public const int Boxes = 40;
    public const int Bullets = 20;
    public const float BulletRadius = 0.05f;
    public const float BulletSpeed = 36f;

    /// <summary>One ragdoll bone: its parent (-1 for the pelvis), offset from the parent bone's origin, capsule and joint limits.</summary>
    public readonly record struct Bone(int Parent, Vector3 Offset, int Direction, Vector3 Centre, float Radius, float Height, float Mass, float Swing, float Twist);

    public static readonly Bone[] Skeleton = MakeSkeleton();

    /// <summary>Walls as (centre, full size): floor first.</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> Walls()
    {
        float span = 2f * ArenaHalf + WallThickness;
        yield return (new Vector3(0f, -0.5f, 0f), new Vector3(span, 1f, span));
        yield return (new Vector3(ArenaHalf, 1.5f, 0f), new Vector3(WallThickness, 3f, span));
        yield return (new Vector3(-ArenaHalf, 1.5f, 0f), new Vector3(WallThickness, 3f, span));
        yield return (new Vector3(0f, 1.5f, ArenaHalf), new Vector3(span, 3f, WallThickness));
        yield return (new Vector3(0f, 1.5f, -ArenaHalf), new Vector3(span, 3f, WallThickness));
    }

    /// <summary>Where ragdoll i's pelvis starts: three rows of four, arms spread along x.</summary>
    public static Vector3 RagdollAt(int i) => new(-6f + 4f * (i % 4), 1.2f, -5f + 5f * (i / 4));

    public const float BoxSize = 0.8f;

    /// <summary>Where box i starts: two rows between the ragdoll rows, the second ten of each row stacked on the first.</summary>
    public static Vector3 BoxAt(int i) => new(-8.1f + 1.8f * (i % 10), 0.4f + 0.82f * (i / 20), (i / 10 % 2 == 0) ? -2.5f : 2.5f);

    /// <summary>Where bullet i starts: on a ring just inside the walls, low over the floor.</summary>
    public static Vector3 BulletAt(int i)
    {
        float a = i * (2f * MathF.PI / Bullets);
        return new Vector3(9.3f * MathF.Cos(a), 0.25f, 9.3f * MathF.Sin(a));
    }

    /// <summary>True when a bullet must be launched again: slowed by what it hit, or knocked out of its flight band.</summary>
    public static bool NeedsRelaunch(Vector3 position, Vector3 velocity) =>
        velocity.LengthSquared() < 30f * 30f || position.Y is < 0.1f or > 1.5f
        || MathF.Abs(position.X) > ArenaHalf || MathF.Abs(position.Z) > ArenaHalf;

    /// <summary>The course a bullet takes at launch number <paramref name="shot"/>; the same sequence on both sides.</summary>
    public static Vector3 BulletVelocity(int bullet, int shot)
    {
        float a = 0.7f + 2.39996f * (bullet * 7 + shot);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * BulletSpeed;
    }

    private static Bone[] MakeSkeleton()
    {
        var bones = new List<Bone>
        {
            new(-1, Vector3.Zero, 1, new Vector3(0f, 0.05f, 0f), 0.15f, 0.45f, 3f, 0f, 0f),
            new(0, new Vector3(0f, 0.15f, 0f), 1, new Vector3(0f, 0.2f, 0f), 0.15f, 0.45f, 3f, 25f, 20f),
            new(1, new Vector3(0f, 0.45f, 0f), 1, new Vector3(0f, 0.13f, 0f), 0.12f, 0.3f, 1f, 30f, 30f),
        };
        foreach (float side in new[] { -1f, 1f })
        {
            bones.Add(new Bone(1, new Vector3(0.2f * side, 0.38f, 0f), 0, new Vector3(0.14f * side, 0f, 0f), 0.06f, 0.32f, 1f, 60f, 40f));
            bones.Add(new Bone(bones.Count - 1, new Vector3(0.29f * side, 0f, 0f), 0, new Vector3(0.13f * side, 0f, 0f), 0.05f, 0.3f, 0.7f, 70f, 10f));
            bones.Add(new Bone(0, new Vector3(0.1f * side, -0.1f, 0f), 1, new Vector3(0f, -0.22f, 0f), 0.08f, 0.44f, 1.5f, 45f, 20f));
            bones.Add(new Bone(bones.Count - 1, new Vector3(0f, -0.46f, 0f), 1, new Vector3(0f, -0.22f, 0f), 0.07f, 0.44f, 1f, 70f, 5f));
        }

        return [.. bones];
    }
}
