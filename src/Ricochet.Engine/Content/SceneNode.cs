using System.Numerics;

namespace Ricochet.Engine.Content;

/// <summary>
/// One object of a checked scene or template, with template instances already expanded and overrides applied.
/// Built into a <see cref="Scene.GameObject"/> each time the scene loads.
/// </summary>
internal sealed class SceneNode
{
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

    public string Name { get; set; } = "Object";

    public string Tag { get; set; } = Scene.GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<NodeComponent> Components { get; } = [];

    public List<SceneNode> Children { get; } = [];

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

/// <summary>
/// The objects a path written in one file starts from: the roots of a scene, or the root of one template
/// expansion (under the name the template file gives it, whatever an instance renames it to).
/// </summary>
internal sealed class RefScope
{
    public RefScope(string kind) => Kind = kind;

    /// <summary>"scene" or "template", for messages.</summary>
    public string Kind { get; }

    public List<(string Name, SceneNode Node)> Top { get; } = [];

    /// <summary>Values written in this scope whose references wait for the scope to be complete.</summary>
    public List<(Assignment Assignment, SceneNode Holder)> Pending { get; } = [];

    public bool IsTop(SceneNode node)
    {
        foreach ((_, SceneNode n) in Top)
        {
            if (n == node)
            {
                return true;
            }
        }

        return false;
    }
}
