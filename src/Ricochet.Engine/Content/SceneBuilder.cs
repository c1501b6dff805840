using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// Builds checked <see cref="SceneNode"/> trees into objects for one scene load. Every object and component is
/// made first, then values are set (so references may point anywhere, forward or back), and templates used as
/// values are built once per load as detached trees.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly IReadOnlyDictionary<string, SceneNode> _templates;
    private readonly Dictionary<SceneNode, GameObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneNode, Component[]> _components = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, GameObject> _builtTemplates = new(StringComparer.Ordinal);
    private readonly List<(Component Target, NodeComponent Source)> _toFill = [];

    public SceneBuilder(IReadOnlyDictionary<string, SceneNode> templates) => _templates = templates;

    /// <summary>Builds <paramref name="roots"/> as detached trees with every value set; nothing is in a world yet.</summary>
    public List<GameObject> Build(IReadOnlyList<SceneNode> roots)
    {
        var built = new List<GameObject>(roots.Count);
        foreach (SceneNode root in roots)
        {
            built.Add(MakeTree(root, null));
        }

        Fill();
        return built;
    }

    /// <summary>Builds template <paramref name="name"/> on its own, with every value set, as a detached tree.</summary>
    public GameObject BuildTemplate(string name)
    {
        GameObject root = Template(name);
        Fill();
        return root;
    }

    /// <summary>The load's object for <paramref name="node"/>.</summary>
    public GameObject ObjectFor(SceneNode node) => _objects[node];

    /// <summary>The load's <paramref name="index"/>-th component of <paramref name="node"/>.</summary>
    public Component ComponentFor(SceneNode node, int index) => _components[node][index];

    /// <summary>The load's detached copy of template <paramref name="name"/>, built on first use.</summary>
    public GameObject Template(string name)
    {
        if (_builtTemplates.TryGetValue(name, out GameObject? built))
        {
            return built;
        }

        // Made and cached before its values are set, so templates that name each other (or themselves) resolve.
        built = MakeTree(_templates[name], null);
        _builtTemplates[name] = built;
        return built;
    }

    private GameObject MakeTree(SceneNode node, GameObject? parent)
    {
        var go = new GameObject(node.Name) { Tag = node.Tag, Layer = node.Layer };
        var components = new Component[node.Components.Count];
        int made = 0;
        try
        {
            Transform t = go.Transform;
            t.LocalPosition = node.Position;
            t.LocalRotation = VectorMath.Euler(node.Rotation);
            t.LocalScale = node.Scale;
            if (!node.Active)
            {
                go.SetActive(false);
            }

            for (; made < components.Length; made++)
            {
                NodeComponent source = node.Components[made];
                var c = (Component)Activator.CreateInstance(source.Type, nonPublic: true)!;
                go.AddComponent(c);
                components[made] = c;
                _toFill.Add((c, source));
            }
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A script's constructor, or the engine refusing a place or a scale the checks let through.
            (string file, string path) = made < components.Length ? (node.Components[made].File, node.Components[made].JsonPath) : (node.File, node.JsonPath);
            throw new ContentException([new ContentError(file, path, $"object '{node.Describe()}' could not be made: {Unwrap(e).GetType().Name}: {Unwrap(e).Message}")]);
        }

        _objects[node] = go;
        _components[node] = components;
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        foreach (SceneNode child in node.Children)
        {
            MakeTree(child, go);
        }

        return go;
    }

    private void Fill()
    {
        // Producing a template value may add more components to fill; the list grows while we walk it.
        for (int i = 0; i < _toFill.Count; i++)
        {
            (Component target, NodeComponent source) = _toFill[i];
            foreach (Assignment a in source.Assignments)
            {
                try
                {
                    a.Member.Set(target, a.Plan.Produce(this));
                }
                catch (Exception e) when (e is not ContentException)
                {
                    throw new ContentException([new ContentError(a.File, a.JsonPath, $"{source.Type.Name}.{a.Member.Name} refused the value: {Unwrap(e).Message}")]);
                }
            }
        }

        _toFill.Clear();
    }

    private static Exception Unwrap(Exception e) => e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
}
