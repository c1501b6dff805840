using System.Collections;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Content;

/// <summary>
/// A checked field value, ready to be produced for each scene load. Mutable values (arrays, lists, plain objects)
/// are made fresh every time, so two loads never share them; references are looked up in the load's own objects.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Produce(SceneBuilder builder);

    /// <summary>Turns paths into the objects they name, once every object of the path's file is known.</summary>
    public virtual ValuePlan Resolve(ResolveContext context) => this;
}

/// <summary>Where a value's paths are looked up, and where problems go.</summary>
internal sealed class ResolveContext
{
    public ResolveContext(RefScope scope, SceneNode holder, ContentErrors errors, string file)
    {
        Scope = scope;
        Holder = holder;
        Errors = errors;
        File = file;
    }

    public RefScope Scope { get; }

    /// <summary>The object holding the component whose value this is; relative paths start here.</summary>
    public SceneNode Holder { get; }

    public ContentErrors Errors { get; }

    public string File { get; }
}

/// <summary>A value shared safely between loads: numbers, strings, enums, vectors, shared assets.</summary>
internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public ConstantPlan(object? value) => Value = value;

    public object? Value { get; }

    public override object? Produce(SceneBuilder builder) => Value;
}

internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _element;
    private readonly ValuePlan[] _items;

    public ArrayPlan(Type element, ValuePlan[] items)
    {
        _element = element;
        _items = items;
    }

    public override object? Produce(SceneBuilder builder)
    {
        var array = Array.CreateInstance(_element, _items.Length);
        for (int i = 0; i < _items.Length; i++)
        {
            array.SetValue(_items[i].Produce(builder), i);
        }

        return array;
    }

    public override ValuePlan Resolve(ResolveContext context) => new ArrayPlan(_element, ResolveAll(_items, context));

    internal static ValuePlan[] ResolveAll(ValuePlan[] items, ResolveContext context)
    {
        var resolved = new ValuePlan[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            resolved[i] = items[i].Resolve(context);
        }

        return resolved;
    }
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Type _listType;
    private readonly ValuePlan[] _items;

    public ListPlan(Type listType, ValuePlan[] items)
    {
        _listType = listType;
        _items = items;
    }

    public override object? Produce(SceneBuilder builder)
    {
        var list = (IList)Activator.CreateInstance(_listType, _items.Length)!;
        foreach (ValuePlan item in _items)
        {
            list.Add(item.Produce(builder));
        }

        return list;
    }

    public override ValuePlan Resolve(ResolveContext context) => new ListPlan(_listType, ArrayPlan.ResolveAll(_items, context));
}

/// <summary>A plain class or struct held in a field (a wave of a spawner, a button binding), members set by name.</summary>
internal sealed class ObjectPlan : ValuePlan
{
    private readonly Type _type;
    private readonly (MemberBinding Member, ValuePlan Value)[] _members;

    public ObjectPlan(Type type, (MemberBinding, ValuePlan)[] members)
    {
        _type = type;
        _members = members;
    }

    public override object? Produce(SceneBuilder builder)
    {
        // A struct is filled in its box, which the caller then stores.
        object target = Activator.CreateInstance(_type, nonPublic: true)!;
        foreach ((MemberBinding member, ValuePlan value) in _members)
        {
            member.Set(target, value.Produce(builder));
        }

        return target;
    }

    public override ValuePlan Resolve(ResolveContext context)
    {
        var resolved = new (MemberBinding, ValuePlan)[_members.Length];
        for (int i = 0; i < _members.Length; i++)
        {
            resolved[i] = (_members[i].Member, _members[i].Value.Resolve(context));
        }

        return new ObjectPlan(_type, resolved);
    }
}

/// <summary>What a reference produces from the object it names.</summary>
internal enum RefKind
{
    GameObject,
    Transform,
    Component,
}

/// <summary>A reference by path, not yet looked up.</summary>
internal sealed class PathRefPlan : ValuePlan
{
    private readonly string _path;
    private readonly RefKind _kind;
    private readonly Type _wanted;
    private readonly string _jsonPath;

    public PathRefPlan(string path, RefKind kind, Type wanted, string jsonPath)
    {
        _path = path;
        _kind = kind;
        _wanted = wanted;
        _jsonPath = jsonPath;
    }

    public override object? Produce(SceneBuilder builder) =>
        throw new InvalidOperationException($"reference '{_path}' was never resolved");

    public override ValuePlan Resolve(ResolveContext context)
    {
        SceneNode? node = PathLookup.Find(_path, context.Scope, context.Holder, out string problem);
        if (node is null)
        {
            context.Errors.Add(context.File, _jsonPath, problem);
            return ConstantPlan.Null;
        }

        if (_kind != RefKind.Component)
        {
            return new NodeRefPlan(node, _kind, -1);
        }

        if (node.FirstComponent(_wanted) is int i)
        {
            return new NodeRefPlan(node, RefKind.Component, i);
        }

        context.Errors.Add(context.File, _jsonPath, $"unresolved reference '{_path}': object '{node.Describe()}' has no {TypeNames.Of(_wanted)} component");
        return ConstantPlan.Null;
    }
}

/// <summary>A reference to an object of this load.</summary>
internal sealed class NodeRefPlan : ValuePlan
{
    private readonly SceneNode _node;
    private readonly RefKind _kind;
    private readonly int _componentIndex;

    public NodeRefPlan(SceneNode node, RefKind kind, int componentIndex)
    {
        _node = node;
        _kind = kind;
        _componentIndex = componentIndex;
    }

    public override object? Produce(SceneBuilder builder)
    {
        GameObject go = builder.ObjectFor(_node);
        return _kind switch
        {
            RefKind.GameObject => go,
            RefKind.Transform => go.Transform,
            _ => builder.ComponentFor(_node, _componentIndex),
        };
    }
}

/// <summary>A template as a value (for spawning): the load's detached copy of it, its transform or a component of its root.</summary>
internal sealed class TemplateRefPlan : ValuePlan
{
    private readonly string _name;
    private readonly RefKind _kind;
    private readonly Type _wanted;

    public TemplateRefPlan(string name, RefKind kind, Type wanted)
    {
        _name = name;
        _kind = kind;
        _wanted = wanted;
    }

    public override object? Produce(SceneBuilder builder)
    {
        GameObject template = builder.Template(_name);
        return _kind switch
        {
            RefKind.GameObject => template,
            RefKind.Transform => template.Transform,
            _ => template.GetComponent(_wanted),
        };
    }
}
