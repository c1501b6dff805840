using System.Numerics;

namespace Ricochet.Engine.Content;

/// <summary>
/// One object of a checked scene or template, with template instances already expanded and overrides applied.
/// Built into a <see cref="Scene.GameObject"/> each time the scene loads.
/// </summary>
internal sealed class SceneNode
{
    // Children by name, filled as lookups need it: a path through an object of thousands of children stays cheap.
    private Dictionary<string, (SceneNode First, int Count)>? _childNames;
    private int _namedChildren;
    private string _name = "Object";
    private Dictionary<Type, List<NodeComponent>>? _componentsByType;
    private int _typedComponents;
    private Dictionary<Type, int?>? _firstOfType;
    private int _firstOfTypeSeen;

    public SceneNode(string file, string jsonPath, SceneNode? parent)
    {
        File = file;
        JsonPath = jsonPath;
        Parent = parent;
    }

    /// <summary>Where the object was written (for messages).</summary>
    public string File { get; }

    public string JsonPath { get; }

    public SceneNode? Parent { get; set; }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Parent?.ForgetChildNames();
        }
    }

    public string Tag { get; set; } = Scene.GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Where the position was last written (an override may write it in another file); null when never written.</summary>
    public WrittenAt? PositionAt { get; set; }

    /// <summary>Where the scale was last written; null when never written.</summary>
    public WrittenAt? ScaleAt { get; set; }

    public List<NodeComponent> Components { get; } = [];

    public List<SceneNode> Children { get; } = [];

    /// <summary>The child named <paramref name="name"/>; <paramref name="matches"/> says how many children bear it.</summary>
    public SceneNode? FindChild(string name, out int matches)
    {
        if (Children.Count <= 8)
        {
            SceneNode? found = null;
            matches = 0;
            foreach (SceneNode c in Children)
            {
                if (c.Name == name)
                {
                    found ??= c;
                    matches++;
                }
            }

            return found;
        }

        // Children are only ever added; a rename drops the index.
        _childNames ??= new Dictionary<string, (SceneNode, int)>(StringComparer.Ordinal);
        for (; _namedChildren < Children.Count; _namedChildren++)
        {
            SceneNode c = Children[_namedChildren];
            _childNames[c.Name] = _childNames.TryGetValue(c.Name, out (SceneNode First, int Count) seen) ? (seen.First, seen.Count + 1) : (c, 1);
        }

        if (_childNames.TryGetValue(name, out (SceneNode First, int Count) hit))
        {
            matches = hit.Count;
            return hit.First;
        }

        matches = 0;
        return null;
    }

    /// <summary>
    /// Component number <paramref name="index"/> (from 0) of exactly <paramref name="type"/> on this object, in order;
    /// null when it has fewer. An object of thousands of components edited one by one stays cheap.
    /// </summary>
    public NodeComponent? ComponentOfType(Type type, int index)
    {
        // Components are only ever added, so the index grows with them.
        _componentsByType ??= [];
        for (; _typedComponents < Components.Count; _typedComponents++)
        {
            NodeComponent c = Components[_typedComponents];
            if (!_componentsByType.TryGetValue(c.Type, out List<NodeComponent>? ofType))
            {
                _componentsByType[c.Type] = ofType = [];
            }

            ofType.Add(c);
        }

        return _componentsByType.TryGetValue(type, out List<NodeComponent>? found) && index < found.Count ? found[index] : null;
    }

    /// <summary>The number of the first component that is a <paramref name="wanted"/> (a subclass counts); null when there is none.</summary>
    public int? FirstComponent(Type wanted)
    {
        if (_firstOfType is null || _firstOfTypeSeen != Components.Count)
        {
            _firstOfType = [];
            _firstOfTypeSeen = Components.Count;
        }

        if (!_firstOfType.TryGetValue(wanted, out int? first))
        {
            first = null;
            for (int i = 0; i < Components.Count && first is null; i++)
            {
                if (wanted.IsAssignableFrom(Components[i].Type))
                {
                    first = i;
                }
            }

            _firstOfType[wanted] = first;
        }

        return first;
    }

    private void ForgetChildNames()
    {
        _childNames = null;
        _namedChildren = 0;
    }

    /// <summary>The slash path from the top of the scene, for messages.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            parts.Add(n.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}

/// <summary>A component of a <see cref="SceneNode"/>: its type and the values content sets on it, in file order.</summary>
internal sealed class NodeComponent
{
    public NodeComponent(Type type, string file, string jsonPath)
    {
        Type = type;
        File = file;
        JsonPath = jsonPath;
    }

    public Type Type { get; }

    public string File { get; }

    public string JsonPath { get; }

    public List<Assignment> Assignments { get; } = [];

    /// <summary>Sets (or replaces, for an override) the value of one member.</summary>
    public void Assign(Assignment a)
    {
        for (int i = 0; i < Assignments.Count; i++)
        {
            if (Assignments[i].Member == a.Member)
            {
                Assignments[i] = a;
                return;
            }
        }

        Assignments.Add(a);
    }
}

/// <summary>One member value of a component; <see cref="Plan"/> is replaced by its resolved form once its file's paths are known.</summary>
internal sealed class Assignment
{
    public Assignment(MemberBinding member, ValuePlan plan, string file, string jsonPath)
    {
        Member = member;
        Plan = plan;
        File = file;
        JsonPath = jsonPath;
    }

    public MemberBinding Member { get; }

    public ValuePlan Plan { get; set; }

    public string File { get; }

    public string JsonPath { get; }
}

/// <summary>Where a value was written: the file and the JSON path in it.</summary>
internal readonly record struct WrittenAt(string File, string JsonPath);

/// <summary>
/// The objects a path written in one file starts from: the roots of a scene, or the root of one template
/// expansion (under the name the template file gives it, whatever an instance renames it to).
/// </summary>
internal sealed class RefScope
{
    private readonly Dictionary<string, (SceneNode First, int Count)> _top = new(StringComparer.Ordinal);
    private readonly HashSet<SceneNode> _topNodes = new(ReferenceEqualityComparer.Instance);

    public RefScope(string kind) => Kind = kind;

    /// <summary>"scene" or "template", for messages.</summary>
    public string Kind { get; }

    /// <summary>Values written in this scope whose references wait for the scope to be complete.</summary>
    public List<(Assignment Assignment, SceneNode Holder)> Pending { get; } = [];

    /// <summary>Adds a top object under <paramref name="name"/>.</summary>
    public void AddTop(string name, SceneNode node)
    {
        _top[name] = _top.TryGetValue(name, out (SceneNode First, int Count) seen) ? (seen.First, seen.Count + 1) : (node, 1);
        _topNodes.Add(node);
    }

    /// <summary>The first top object named <paramref name="name"/>; <paramref name="count"/> says how many bear it.</summary>
    public SceneNode? FindTop(string name, out int count)
    {
        if (_top.TryGetValue(name, out (SceneNode First, int Count) hit))
        {
            count = hit.Count;
            return hit.First;
        }

        count = 0;
        return null;
    }

    public bool IsTop(SceneNode node) => _topNodes.Contains(node);
}
