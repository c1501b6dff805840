using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Content;

/// <summary>The project settings of content/project.json: tags, layer names, which layers do not collide, gravity, the fixed step.</summary>
public sealed class ProjectSettings
{
    private readonly string[] _layerNames = new string[32];

    public ProjectSettings(IEnumerable<string> tags, IReadOnlyDictionary<int, string> layers, IEnumerable<(int A, int B)> nonColliding,
        Vector3 gravity, float fixedStep)
    {
        var tagSet = new List<string> { Scene.GameObject.Untagged };
        foreach (string t in tags)
        {
            if (!tagSet.Contains(t))
            {
                tagSet.Add(t);
            }
        }

        Tags = tagSet;
        _layerNames[0] = "Default";
        foreach ((int layer, string name) in layers)
        {
            _layerNames[layer] = name;
        }

        NonColliding = [.. nonColliding];
        Gravity = gravity;
        FixedStep = fixedStep;
    }

    /// <summary>Settings when a test or tool has no project file: any tag, layer 0 named "Default", the usual gravity and step.</summary>
    public static ProjectSettings Default { get; } = new([], new Dictionary<int, string>(), [], new Vector3(0f, -9.81f, 0f), GameClock.DefaultFixedStep);

    /// <summary>Declared tags, "Untagged" first.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>Layer pairs whose colliders pass through each other.</summary>
    public IReadOnlyList<(int A, int B)> NonColliding { get; }

    public Vector3 Gravity { get; }

    /// <summary>Fixed physics step in seconds of scaled time.</summary>
    public float FixedStep { get; }

    /// <summary>How far from the origin, in units, content may place objects and how large it may make them.</summary>
    public float WorldLimit { get; init; } = DefaultWorldLimit;

    /// <summary>The world limit when project.json names none: far past any arena, well inside what physics can take.</summary>
    public const float DefaultWorldLimit = 100_000f;

    /// <summary>Name of layer <paramref name="layer"/>, or an empty string.</summary>
    public string LayerName(int layer) => _layerNames[layer] ?? "";

    /// <summary>Number of the layer named <paramref name="name"/>, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>True when a content file may use <paramref name="tag"/>.</summary>
    public bool HasTag(string tag) => Tags.Contains(tag);

    /// <summary>Gives <paramref name="host"/> these settings: declared tags, layer names, fixed step, collision matrix and gravity.</summary>
    public void Apply(GameHost host)
    {
        host.DeclaredTags.Clear();
        foreach (string t in Tags)
        {
            host.DeclaredTags.Add(t);
        }

        for (int i = 0; i < 32; i++)
        {
            host.LayerNames[i] = _layerNames[i] ?? "";
        }

        host.Clock.FixedStep = FixedStep;
        ApplyPhysics(host.Physics);
    }

    /// <summary>Sets the layer collision matrix (every pair collides unless listed) and gravity.</summary>
    public void ApplyPhysics(PhysicsWorld physics)
    {
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                bool collide = !Lists(a, b);
                if (physics.GetLayerCollision(a, b) != collide)
                {
                    physics.SetLayerCollision(a, b, collide);
                }
            }
        }

        physics.Gravity = Gravity;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch under these settings.</summary>
    public bool Collide(int a, int b) => !Lists(a, b);

    private bool Lists(int a, int b)
    {
        foreach ((int x, int y) in NonColliding)
        {
            if ((x == a && y == b) || (x == b && y == a))
            {
                return true;
            }
        }

        return false;
    }
}
