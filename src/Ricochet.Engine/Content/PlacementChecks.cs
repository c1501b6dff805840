using System.Globalization;
using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;

namespace Ricochet.Engine.Content;

/// <summary>
/// Checks a read tree where each value alone looks fine but the sum does not: an object placed beyond the world
/// limit by its parents, a collider larger than the world at its scale, a collider flattened by a scale of 0 on it
/// or above it. Places and scales compose the way transforms compose them.
/// </summary>
internal static class PlacementChecks
{
    // Below this a scale has flattened the shape: physics would keep a sliver of it.
    private const float Flat = 1e-6f;

    private static readonly BoxCollider DefaultBox = new();
    private static readonly SphereCollider DefaultSphere = new();
    private static readonly CapsuleCollider DefaultCapsule = new();

    /// <summary>
    /// Checks <paramref name="root"/> and everything below it, placed at the origin of the world, as read from
    /// <paramref name="file"/>. An object out of the world is reported at the last place above it (or itself) written
    /// in that file: an instance set too far is the scene's mistake, not its template's.
    /// </summary>
    public static void Check(SceneNode root, string file, ProjectSettings project, ContentErrors errors)
    {
        var flattening = new HashSet<SceneNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(SceneNode Node, Vector3 Position, Quaternion Rotation, Vector3 Scale, SceneNode? Flattener, WrittenAt? Placed)>();
        stack.Push((root, Vector3.Zero, Quaternion.Identity, Vector3.One, null, null));
        while (stack.Count > 0)
        {
            (SceneNode node, Vector3 parentPosition, Quaternion parentRotation, Vector3 parentScale, SceneNode? flattener, WrittenAt? placed) = stack.Pop();
            if (node.PositionAt is { } written && written.File == file)
            {
                placed = written;
            }

            Vector3 position = parentPosition + Vector3.Transform(parentScale * node.Position, parentRotation);
            Quaternion rotation = parentRotation * VectorMath.Euler(node.Rotation);
            Vector3 scale = parentScale * node.Scale;
            // Written as "not within" so a place that overflowed to NaN is caught too.
            if (!(MaxAbs(position) <= project.WorldLimit))
            {
                // Everything below stands out there too; once is enough.
                WrittenAt at = placed ?? node.PositionAt ?? new WrittenAt(node.File, node.JsonPath);
                errors.Add(at.File, at.JsonPath, ValueReader.BeyondWorld($"'{node.Describe()}' would stand at {Show(position)}, which", project));
                continue;
            }

            if (MinAbs(node.Scale) < Flat)
            {
                flattener ??= node;
            }

            foreach (NodeComponent comp in node.Components)
            {
                if (typeof(Collider).IsAssignableFrom(comp.Type))
                {
                    CheckCollider(node, comp, position, rotation, scale, flattener, flattening, project, errors);
                }
            }

            for (int i = node.Children.Count - 1; i >= 0; i--)
            {
                stack.Push((node.Children[i], position, rotation, scale, flattener, placed));
            }
        }
    }

    private static void CheckCollider(SceneNode node, NodeComponent comp, Vector3 position, Quaternion rotation, Vector3 scale, SceneNode? flattener,
        HashSet<SceneNode> flattening, ProjectSettings project, ContentErrors errors)
    {
        string kind = comp.Type.Name;
        if (MinAbs(scale) < Flat)
        {
            if (flattener is null)
            {
                errors.Add(comp.File, comp.JsonPath, $"the scales above '{node.Describe()}' flatten its {kind} to nothing");
            }
            else if (flattening.Add(flattener))
            {
                WrittenAt at = flattener.ScaleAt ?? new WrittenAt(flattener.File, flattener.JsonPath);
                errors.Add(at.File, at.JsonPath,
                    $"a scale of {Show(flattener.Scale)} flattens the {kind} on '{node.Describe()}' to nothing (objects with colliders, and those above them, need scales other than 0)");
            }

            return;
        }

        Vector3 center = Value(comp, nameof(Collider.Center), Vector3.Zero);
        Vector3 worldCenter = position + Vector3.Transform(scale * center, rotation);
        float largest = MaxAbs(scale);
        float across = comp.Type == typeof(BoxCollider) ? MaxAbs(Value(comp, nameof(BoxCollider.Size), DefaultBox.Size) * scale)
            : comp.Type == typeof(SphereCollider) ? 2f * MathF.Abs(Value(comp, nameof(SphereCollider.Radius), DefaultSphere.Radius)) * largest
            : comp.Type == typeof(CapsuleCollider) ? MathF.Max(MathF.Abs(Value(comp, nameof(CapsuleCollider.Height), DefaultCapsule.Height)),
                2f * MathF.Abs(Value(comp, nameof(CapsuleCollider.Radius), DefaultCapsule.Radius))) * largest
            : 0f;
        if (!(MaxAbs(worldCenter) <= project.WorldLimit))
        {
            errors.Add(comp.File, comp.JsonPath, ValueReader.BeyondWorld($"the {kind} on '{node.Describe()}' would sit at {Show(worldCenter)}, which", project));
        }
        else if (!(across <= project.WorldLimit))
        {
            errors.Add(comp.File, comp.JsonPath,
                ValueReader.BeyondWorld($"the {kind} on '{node.Describe()}' would be {across.ToString("G6", CultureInfo.InvariantCulture)} across at its scale, which", project));
        }
    }

    private static T Value<T>(NodeComponent comp, string member, T fallback)
    {
        foreach (Assignment a in comp.Assignments)
        {
            if (a.Member.Name == member && a.Plan is ConstantPlan { Value: T v })
            {
                return v;
            }
        }

        return fallback;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static float MinAbs(Vector3 v) => MathF.Min(MathF.Abs(v.X), MathF.Min(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X:G6}, {v.Y:G6}, {v.Z:G6}]");
}
