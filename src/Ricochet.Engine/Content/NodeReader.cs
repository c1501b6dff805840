/*
 * Builds SceneNode trees from parsed scene and template JSON. ReadScene and ReadTemplate both lead
 * into ReadObject, which makes a plain node itself or hands a "template" entry to ReadInstance;
 * that calls Expand, which reads the template's document through ReadObject again, and then
 * patches the fresh tree. Field values are kept as plans in a RefScope and resolved only once the
 * objects of that scope have been read. Most problems are reported and the bad part left out, so a
 * returned tree may be partial. The object count, the overfull flag and the expansion stack belong
 * to the reader, and the first two are never reset, so a reader used again carries on counting.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Ricochet.Engine.Content;

/// <summary>
/// Reads the objects of a scene or template file into <see cref="SceneNode"/> trees, expanding template instances
/// (each expansion a fresh tree with the instance's overrides applied) and reporting every problem on the way.
/// </summary>
internal sealed class NodeReader
{
    /// <summary>
    /// ApplyCommon switches on these strings: a key added here without a case there would be
    /// accepted by CheckKeys and then do nothing. The three arrays below are built from this one,
    /// and static initializers run in textual order, so it has to stay first.
    /// </summary>
    private static readonly string[] CommonKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale"];
    /// <summary>
    /// On a plain object "components" creates components, so "addComponents" is refused there as
    /// unknown.
    /// </summary>
    private static readonly string[] PlainKeys = [.. CommonKeys, "components", "children"];
    /// <summary>
    /// In a patch "components" changes components the node already has, and "addComponents" creates
    /// new ones.
    /// </summary>
    private static readonly string[] PatchKeys = [.. CommonKeys, "components", "addComponents", "children"];
    private static readonly string[] InstanceKeys = [.. PatchKeys, "template", "overrides"];

    /// <summary>
    /// Templates, their known sizes, the shared budget and the error list are taken from here;
    /// ForFile derives the context whose errors name a template's own file.
    /// </summary>
    private readonly ReadContext _base;
    /// <summary>
    /// Names of the templates being expanded now, outermost first. Expand adds and removes them in
    /// stack order and uses the list to detect cycles and excess depth.
    /// </summary>
    private readonly List<string> _expanding = [];
    /// <summary>
    /// Only words the message in Room; the two entry points set it.
    /// </summary>
    private string _kind = "scene";
    /// <summary>
    /// Set by the first refusal in Room, which silences later ones. It does not itself block
    /// anything: a later request that still fits is granted.
    /// </summary>
    private bool _overfull;

    public NodeReader(ReadContext baseContext) => _base = baseContext;

    /// <summary>Objects made so far, template expansions included; reading stops making them past <see cref="ContentLimits.MaxObjects"/>.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>True once the file ran out of room for objects; what it places was cut short.</summary>
    public bool Overfull => _overfull;

    /// <summary>The file a template is read from.</summary>
    public static string TemplateFile(string name) => $"templates/{name}.json";

    /// <summary>Reads a scene file (<c>{"objects": [...]}</c>) into its root objects.</summary>
    public List<SceneNode> ReadScene(JsonElement doc, ReadContext c)
    {
        var roots = new List<SceneNode>();
        if (doc.ValueKind != JsonValueKind.Object)
        {
            c.Error(JsonPaths.Root, $"a scene file holds an object {{\"objects\": [...]}}, found {ValueReader.Describe(doc)}");
            return roots;
        }

        // An unknown key is reported but does not stop the read, so the objects are still checked
        // in the same pass.
        foreach (JsonProperty p in doc.EnumerateObject())
        {
            if (p.Name == "difficulty")
            {
                // The level's difficulty band, for the level prover; the game itself does not read it.
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    c.Error(JsonPaths.Key(JsonPaths.Root, p.Name), $"\"difficulty\" must be an object, found {ValueReader.Describe(p.Value)}");
                }
            }
            else if (p.Name != "objects")
            {
                c.Error(JsonPaths.Key(JsonPaths.Root, p.Name), $"unknown key '{p.Name}' (a scene file has \"objects\" and may have \"difficulty\")");
            }
        }

        if (!doc.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            c.Error(JsonPaths.Root, "a scene file needs an \"objects\" array");
            return roots;
        }

        _kind = "scene";
        // One scope serves the whole scene. It is resolved after the last root is registered, so a
        // field near the top can refer to an object further down.
        var scope = new RefScope("scene");
        int i = 0;
        foreach (JsonElement o in objects.EnumerateArray())
        {
            // The index advances even when an object is dropped, so paths keep matching the file:
            // the third entry is $.objects[2] whether or not the second could be read.
            if (ReadObject(o, JsonPaths.Index("$.objects", i++), c, scope, null) is { } node)
            {
                roots.Add(node);
                scope.AddTop(node.Name, node);
            }
        }

        Resolve(scope);
        return roots;
    }

    /// <summary>Expands template <paramref name="name"/> on its own (as a spawnable template); null when it cannot be read.</summary>
    public SceneNode? ReadTemplate(string name)
    {
        _kind = "template";
        // No other file places the template here, so an unknown name or a refusal for size is
        // reported at the root of the template's own file.
        return Expand(name, _base.ForFile(TemplateFile(name)), JsonPaths.Root, null);
    }

    /// <summary>
    /// Reads one object with everything below it; null means nothing was made and the caller leaves
    /// it out. The new node is told its parent, but adding it to the parent's Children is the
    /// caller's job.
    /// </summary>
    private SceneNode? ReadObject(JsonElement e, string path, ReadContext c, RefScope scope, SceneNode? parent)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected an object, found {ValueReader.Describe(e)}");
            return null;
        }

        // This also covers the root of a template document, so a template can itself be an
        // instance of another one.
        if (e.TryGetProperty("template", out _))
        {
            return ReadInstance(e, path, c, scope, parent);
        }

        CheckKeys(e, path, c, PlainKeys, "an object");
        // Room is taken before the node exists and before its children are read, so a refusal cuts
        // off the whole subtree instead of walking it.
        if (!Room(1, c, path, null))
        {
            return null;
        }

        var node = new SceneNode(c.File, path, parent);
        ApplyCommon(node, e, path, c);
        if (e.TryGetProperty("components", out JsonElement components))
        {
            ForEach(components, JsonPaths.Key(path, "components"), c, (item, itemPath) =>
            {
                if (ReadComponent(item, itemPath, c, scope, node) is { } comp)
                {
                    node.Components.Add(comp);
                }
            });
        }

        ReadChildren(node, e, path, c, scope);
        return node;
    }

    /// <summary>
    /// Expands the template, applies the instance's own keys to its root, then the overrides in
    /// file order. No room is taken for the instance itself, because its root is the template's
    /// root, already counted during expansion.
    /// </summary>
    private SceneNode? ReadInstance(JsonElement e, string path, ReadContext c, RefScope scope, SceneNode? parent)
    {
        string templatePath = JsonPaths.Key(path, "template");
        JsonElement nameElement = e.GetProperty("template");
        if (nameElement.ValueKind != JsonValueKind.String)
        {
            c.Error(templatePath, $"expected a template name, found {ValueReader.Describe(nameElement)}");
            return null;
        }

        CheckKeys(e, path, c, InstanceKeys, "a template instance");
        SceneNode? root = Expand(nameElement.GetString()!, c, templatePath, parent);
        if (root is null)
        {
            return null;
        }

        // The patch uses the placing file's context and scope: references written here resolve
        // among that file's objects, while the template's own were resolved inside Expand. It runs
        // before the overrides, so their paths see the names and children it sets, and an override
        // of "." wins over the same key written on the instance.
        ApplyPatch(root, e, path, c, scope);
        if (e.TryGetProperty("overrides", out JsonElement overrides))
        {
            string overridesPath = JsonPaths.Key(path, "overrides");
            if (overrides.ValueKind != JsonValueKind.Object)
            {
                c.Error(overridesPath, $"expected an object of \"path\": {{changes}}, found {ValueReader.Describe(overrides)}");
                return root;
            }

            foreach (JsonProperty p in overrides.EnumerateObject())
            {
                string patchPath = JsonPaths.Key(overridesPath, p.Name);
                SceneNode? target = FindInInstance(root, p.Name, out string problem);
                if (target is null)
                {
                    // A bad override is skipped and the others still apply.
                    c.Error(patchPath, problem);
                    continue;
                }

                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    c.Error(patchPath, $"expected an object of changes, found {ValueReader.Describe(p.Value)}");
                    continue;
                }

                CheckKeys(p.Value, patchPath, c, PatchKeys, "an override");
                ApplyPatch(target, p.Value, patchPath, c, scope);
            }
        }

        return root;
    }

    /// <summary>
    /// Reads the template's document anew on each call, so two instances share no nodes and
    /// patching one leaves the other alone. Refusals are reported where the template is named
    /// (usedFrom, usedAt); problems inside it are reported against its own file.
    /// </summary>
    private SceneNode? Expand(string name, ReadContext usedFrom, string usedAt, SceneNode? parent)
    {
        if (!_base.Templates.TryGetValue(name, out JsonElement doc))
        {
            usedFrom.Error(usedAt, $"unknown template '{name}'");
            return null;
        }

        // With a, b and c being expanded, meeting b again gives "b -> c -> b": the chain starts at
        // the first use of the repeated name, leaving a out.
        if (_expanding.Contains(name))
        {
            int first = _expanding.IndexOf(name);
            usedFrom.Error(usedAt, $"template '{name}' includes itself ({string.Join(" -> ", _expanding.Skip(first))} -> {name})");
            return null;
        }

        // The outermost template counts as one level: with 32 names on the stack, the 33rd is
        // refused.
        if (_expanding.Count >= ContentLimits.MaxTemplateDepth)
        {
            usedFrom.Error(usedAt, $"templates nest more than {ContentLimits.MaxTemplateDepth} deep here ({Chain(name)})");
            return null;
        }

        // A template read on its own already said how big it is: one too big is refused here, not expanded again.
        if (_base.TemplateSizes.TryGetValue(name, out int size) && !Room(size, usedFrom, usedAt, name))
        {
            return null;
        }

        _expanding.Add(name);
        try
        {
            ReadContext tc = _base.ForFile(TemplateFile(name));
            // A scope of its own keeps the template's references among its own objects, whichever
            // file places it.
            var scope = new RefScope("template");
            SceneNode? root = ReadObject(doc, JsonPaths.Root, tc, scope, parent);
            if (root is null)
            {
                return null;
            }

            // A template without a "name" is called after itself, so "crate" yields an object
            // named crate. When its root is an instance of another template, the name from that
            // inner expansion stays. An instance's "name" is applied later and replaces either.
            if (doc.ValueKind == JsonValueKind.Object && !doc.TryGetProperty("name", out _) && !doc.TryGetProperty("template", out _))
            {
                root.Name = name;
            }

            // Registered only now because the name may have just been filled in above.
            scope.AddTop(root.Name, root);
            Resolve(scope);
            return root;
        }
        finally
        {
            // In a finally, so that a null return or an exception cannot leave the name behind and
            // make a later use look like a cycle.
            _expanding.RemoveAt(_expanding.Count - 1);
        }
    }

    /// <summary>
    /// Takes <paramref name="count"/> objects (one object, or a whole template when it is known how big it is) from
    /// this file's allowance and the read's; when either is spent, reports it once at <paramref name="path"/> and says no.
    /// </summary>
    private bool Room(int count, ReadContext c, string path, string? template)
    {
        ObjectBudget all = _base.Budget;
        // The limit is inclusive: the 50,000th object is granted and the 50,001st refused.
        bool mine = ObjectCount + count <= ContentLimits.MaxObjects;
        if (mine && all.Used + count <= ContentLimits.MaxObjectsInAll)
        {
            // For a whole template this only asks and takes nothing, since its objects each take
            // their own room as ReadObject makes them; counting here too would charge them twice.
            // With 49,990 objects made, a template of 20 is refused (50,010) and the count stays
            // at 49,990.
            ObjectCount += template is null ? count : 0;
            all.Used += template is null ? count : 0;
            return true;
        }

        if (!_overfull)
        {
            _overfull = true;
            string what = template is null ? "this object"
                : $"template '{template}' ({(count > ContentLimits.MaxObjects ? $"more than {ContentLimits.MaxObjects}" : count.ToString(CultureInfo.InvariantCulture))} objects)";
            // When both limits are passed, the file's own is the one named.
            c.Error(path, mine
                ? $"{what} takes the content past {ContentLimits.MaxObjectsInAll} objects in all, scenes and templates counted once their templates are placed"
                : $"{what} takes the {_kind} past {ContentLimits.MaxObjects} objects once its templates are placed");
        }

        return false;
    }

    /// <summary>The templates being expanded, then <paramref name="next"/>; a long chain shows its ends.</summary>
    private string Chain(string next)
    {
        // Up to six names are shown in full. With 32 on the stack, the first three, "..." and the
        // last two are shown, then the next name.
        IEnumerable<string> names = _expanding.Count <= 6
            ? _expanding
            : [.. _expanding.Take(3), "...", .. _expanding.Skip(_expanding.Count - 2)];
        return string.Join(" -> ", names) + " -> " + next;
    }

    /// <summary>An object inside a template instance by its path below the instance ("." for the instance itself).</summary>
    private static SceneNode? FindInInstance(SceneNode root, string path, out string problem)
    {
        problem = "";
        SceneNode current = root;
        if (path is "" or ".")
        {
            return root;
        }

        string walked = root.Name;
        // For "arm/hand" on a root named crate, arm is looked up under crate, then hand under
        // crate/arm. Each step must match exactly one child: a duplicate name is an error rather
        // than a silent pick of the first.
        foreach (string part in path.Split('/'))
        {
            SceneNode? next = current.FindChild(part, out int matches);
            if (matches != 1)
            {
                problem = matches == 0
                    ? $"unresolved override path '{path}': no object named '{part}' under '{walked}'"
                    : $"duplicate name in override path '{path}': {matches} objects named '{part}' under '{walked}'";
                return null;
            }

            current = next!;
            walked += "/" + part;
        }

        return current;
    }

    /// <summary>
    /// Changes an expanded node in place; keys not given keep the template's values. Existing
    /// components are edited before new ones are added, so an "index" counts only those present
    /// before this patch. Children are appended to the template's, not put in their place.
    /// </summary>
    private void ApplyPatch(SceneNode node, JsonElement e, string path, ReadContext c, RefScope scope)
    {
        ApplyCommon(node, e, path, c);
        if (e.TryGetProperty("components", out JsonElement edits))
        {
            ForEach(edits, JsonPaths.Key(path, "components"), c, (item, itemPath) => EditComponent(node, item, itemPath, c, scope));
        }

        if (e.TryGetProperty("addComponents", out JsonElement added))
        {
            ForEach(added, JsonPaths.Key(path, "addComponents"), c, (item, itemPath) =>
            {
                if (ReadComponent(item, itemPath, c, scope, node) is { } comp)
                {
                    node.Components.Add(comp);
                }
            });
        }

        ReadChildren(node, e, path, c, scope);
    }

    private void ReadChildren(SceneNode node, JsonElement e, string path, ReadContext c, RefScope scope)
    {
        if (e.TryGetProperty("children", out JsonElement children))
        {
            ForEach(children, JsonPaths.Key(path, "children"), c, (item, itemPath) =>
            {
                if (ReadObject(item, itemPath, c, scope, node) is { } child)
                {
                    node.Children.Add(child);
                }
            });
        }
    }

    /// <summary>
    /// Touches only the keys present and leaves the old value when one does not fit, which lets it
    /// serve both a new node and a patch over a template's node.
    /// </summary>
    private static void ApplyCommon(SceneNode node, JsonElement e, string path, ReadContext c)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // Most keys of an object are not these: name and path are made only for the seven.
            if (CommonKey(p) is not { } key)
            {
                continue;
            }

            string keyPath = JsonPaths.Key(path, key);
            JsonElement v = p.Value;
            switch (key)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } name)
                    {
                        // Override paths are split at '/', so an object with one in its name could
                        // not be reached by them.
                        if (name.Contains('/', StringComparison.Ordinal))
                        {
                            c.Error(keyPath, $"object name '{name}' must not contain '/'");
                        }

                        node.Name = name;
                    }
                    else
                    {
                        c.Error(keyPath, $"expected a non-empty name, found {ValueReader.Describe(v)}");
                    }

                    break;
                case "tag":
                    // Unknown tags are refused only when the project has more than one tag; with
                    // one or none, any string is taken.
                    if (v.ValueKind != JsonValueKind.String)
                    {
                        c.Error(keyPath, $"expected a tag name, found {ValueReader.Describe(v)}");
                    }
                    else if (!c.Project.HasTag(v.GetString()!) && c.Project.Tags.Count > 1)
                    {
                        c.Error(keyPath, $"unknown tag '{v.GetString()}'");
                    }
                    else
                    {
                        node.Tag = v.GetString()!;
                    }

                    break;
                case "layer":
                    if (ValueReader.ReadLayer(v, keyPath, c) is int layer)
                    {
                        node.Layer = layer;
                    }

                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        node.Active = v.GetBoolean();
                    }
                    else
                    {
                        c.Error(keyPath, $"expected true or false, found {ValueReader.Describe(v)}");
                    }

                    break;
                case "position":
                case "rotation":
                case "scale":
                    // Places and scales stay within the world; angles need only be numbers a float holds.
                    if (ReadVector3(v, keyPath, c, key == "rotation" ? "an array of 3 Euler angles in degrees" : "an array of 3 numbers", key != "rotation") is Vector3 vec)
                    {
                        if (key == "position")
                        {
                            node.Position = vec;
                            // Remembers the last place that set the value: after an override this
                            // is the placing file and the override's path, not the template's.
                            node.PositionAt = new WrittenAt(c.File, keyPath);
                        }
                        else if (key == "rotation")
                        {
                            node.Rotation = vec;
                        }
                        else
                        {
                            node.Scale = vec;
                            node.ScaleAt = new WrittenAt(c.File, keyPath);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Returns the matching string from CommonKeys, or null for any other key. NameEquals compares
    /// with the JSON text directly, so no string is made for the key.
    /// </summary>
    private static string? CommonKey(JsonProperty p)
    {
        foreach (string key in CommonKeys)
        {
            if (p.NameEquals(key))
            {
                return key;
            }
        }

        return null;
    }

    private static Vector3? ReadVector3(JsonElement e, string path, ReadContext c, string expected, bool worldBound)
    {
        if (ValueReader.ReadFloats(e, 3, 3, path, c, worldBound, out bool reported) is { } f)
        {
            return new Vector3(f[0], f[1], f[2]);
        }

        // The path is built from the matched key, which equals the written one because the
        // comparison is exact, case included.
        if (!reported)
        {
            c.Error(path, $"expected {expected}, found {ValueReader.Describe(e)}");
        }

        return null;
    }

    private NodeComponent? ReadComponent(JsonElement e, string path, ReadContext c, RefScope scope, SceneNode node)
    {
        if (ComponentType(e, path, c) is not Type type)
        {
            return null;
        }

        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            c.Error(JsonPaths.Key(path, "type"), $"{type.Name} has no parameterless constructor");
            return null;
        }

        var comp = new NodeComponent(type, c.File, path);
        ReadFields(comp, e, path, c, scope, node, selectorKey: null);
        return comp;
    }

    private void EditComponent(SceneNode node, JsonElement e, string path, ReadContext c, RefScope scope)
    {
        if (ComponentType(e, path, c) is not Type type)
        {
            return;
        }

        int index = 0;
        if (e.TryGetProperty("index", out JsonElement indexElement))
        {
            if (!indexElement.TryGetInt32(out index) || index < 0)
            {
                c.Error(JsonPaths.Key(path, "index"), $"expected a component number from 0, found {ValueReader.Describe(indexElement)}");
                return;
            }
        }

        NodeComponent? target = node.ComponentOfType(type, index);
        if (target is null)
        {
            c.Error(JsonPaths.Key(path, "type"), index == 0
                ? $"object '{node.Describe()}' has no {type.Name} to change (use addComponents to add one)"
                : $"object '{node.Describe()}' has no {type.Name} number {index} to change");
            return;
        }

        ReadFields(target, e, path, c, scope, node, selectorKey: "index");
    }

    private static Type? ComponentType(JsonElement e, string path, ReadContext c)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected a component object {{\"type\": ...}}, found {ValueReader.Describe(e)}");
            return null;
        }

        if (!e.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            c.Error(path, "a component needs \"type\": the name of its class");
            return null;
        }

        if (!c.Registry.TryFind(typeElement.GetString()!, out Type type, out string problem))
        {
            c.Error(JsonPaths.Key(path, "type"), problem);
            return null;
        }

        return type;
    }

    private static void ReadFields(NodeComponent comp, JsonElement e, string path, ReadContext c, RefScope scope, SceneNode node, string? selectorKey)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (p.Name == "type" || p.Name == selectorKey)
            {
                continue;
            }

            string fieldPath = JsonPaths.Key(path, p.Name);
            MemberBinding? member = MemberBinding.Find(comp.Type, p.Name);
            if (member is null)
            {
                c.Error(fieldPath, ValueReader.UnknownMember(comp.Type, p.Name));
                continue;
            }

            if (ValueReader.Read(p.Value, member.ValueType, fieldPath, c) is not { } plan
                || (plan is ConstantPlan constant && !ValueRules.Check(comp.Type, member.Name, constant.Value, fieldPath, c)))
            {
                continue;
            }

            var a = new Assignment(member, plan, c.File, fieldPath);
            comp.Assign(a);
            scope.Pending.Add((a, node));
        }
    }

    private void Resolve(RefScope scope)
    {
        foreach ((Assignment a, SceneNode holder) in scope.Pending)
        {
            a.Plan = a.Plan.Resolve(new ResolveContext(scope, holder, _base.Errors, a.File));
        }

        scope.Pending.Clear();
    }

    private static void CheckKeys(JsonElement e, string path, ReadContext c, string[] allowed, string what)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!Allowed(p, allowed))
            {
                c.Error(JsonPaths.Key(path, p.Name), $"unknown key '{p.Name}' in {what} (expected {string.Join(", ", allowed)})");
            }
        }
    }

    private static bool Allowed(JsonProperty p, string[] allowed)
    {
        foreach (string key in allowed)
        {
            if (p.NameEquals(key))
            {
                return true;
            }
        }

        return false;
    }

    private static void ForEach(JsonElement array, string path, ReadContext c, Action<JsonElement, string> each)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            c.Error(path, $"expected an array, found {ValueReader.Describe(array)}");
            return;
        }

        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            each(item, JsonPaths.Index(path, i++));
        }
    }
}
