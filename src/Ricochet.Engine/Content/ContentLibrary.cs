using System.Reflection;
using System.Text.Json;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;

namespace Ricochet.Engine.Content;

/// <summary>
/// The game's content: project settings, the build list of scenes, templates and animation controllers, read from a
/// content folder and checked as a whole. Scenes with problems are never built; every problem is in <see cref="Errors"/>.
/// <see cref="Reload"/> re-reads the folder (hot reload); the entries of <see cref="BuildList"/> always build from the
/// latest clean read.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly IAssetResolver _assets;
    private readonly IReadOnlyList<(int Layer, string Name)> _requiredLayers;
    private ContentSnapshot _current;

    private ContentLibrary(IContentSource source, ComponentTypeRegistry types, IAssetResolver assets, IReadOnlyList<(int Layer, string Name)>? requiredLayers)
    {
        Source = source;
        Types = types;
        _assets = assets;
        _requiredLayers = requiredLayers ?? [];
        _current = ReadAll();
    }

    /// <summary>
    /// Reads and checks the content of <paramref name="source"/>; component types come from the engine and <paramref name="assemblies"/>.
    /// <paramref name="requiredLayers"/> are layer numbers code relies on: project.json must give each its name.
    /// </summary>
    public static ContentLibrary Load(IContentSource source, IEnumerable<Assembly>? assemblies = null, IAssetResolver? assets = null,
        IReadOnlyList<(int Layer, string Name)>? requiredLayers = null) =>
        new(source, new ComponentTypeRegistry(assemblies), assets ?? NoAssets.Instance, requiredLayers);

    /// <summary>Reads and checks the content folder <paramref name="folder"/> (see <see cref="Load"/>).</summary>
    public static ContentLibrary Open(string folder, IEnumerable<Assembly>? assemblies = null, IAssetResolver? assets = null,
        IReadOnlyList<(int Layer, string Name)>? requiredLayers = null) =>
        Load(new DirectoryContentSource(folder), assemblies, assets, requiredLayers);

    public IContentSource Source { get; }

    /// <summary>Component types content may name.</summary>
    public ComponentTypeRegistry Types { get; }

    /// <summary>Every problem of the current read, in file order; empty when the content is clean.</summary>
    public IReadOnlyList<ContentError> Errors => _current.Errors;

    public bool HasErrors => _current.Errors.Count > 0;

    public ProjectSettings Project => _current.Project;

    /// <summary>One entry per build index. Building an entry applies the project settings to the host, then adds the scene's roots.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _current.Entries;

    /// <summary>Names of the templates that read cleanly.</summary>
    public IEnumerable<string> TemplateNames => _current.Templates.Keys;

    /// <summary>Animation controllers by name.</summary>
    public IReadOnlyDictionary<string, AnimatorController> Controllers => _current.Controllers;

    /// <summary>The file of the scene at <paramref name="buildIndex"/>, relative to the content folder.</summary>
    public string SceneFile(int buildIndex) => _current.Scenes[buildIndex].File;

    /// <summary>Problems that keep the scene at <paramref name="buildIndex"/> from being built (its own and those of templates it uses).</summary>
    public IReadOnlyList<ContentError> SceneErrors(int buildIndex) => _current.Scenes[buildIndex].Errors;

    /// <summary>Throws a <see cref="ContentException"/> listing every problem, if there is any.</summary>
    public void ThrowIfErrors()
    {
        if (HasErrors)
        {
            throw new ContentException(Errors);
        }
    }

    /// <summary>
    /// Re-reads the content. A clean read replaces the current one; a read with problems replaces it only when the
    /// current one has problems too, so a mistake made while editing never loses a working game. A clean read also
    /// builds each of its scenes once on a host of its own, so a scene the engine refuses while it comes alive counts
    /// as a problem of the read. Returns the problems.
    /// </summary>
    public IReadOnlyList<ContentError> Reload()
    {
        ContentSnapshot next = ReadAll();
        if (next.Errors.Count == 0)
        {
            next = TryEachScene(next);
        }

        if (next.Errors.Count == 0 || _current.Errors.Count > 0)
        {
            _current = next;
        }

        return next.Errors;
    }

    /// <summary>A fresh detached copy of template <paramref name="name"/> with its values set (tools and tests; scenes get theirs per load).</summary>
    public GameObject BuildTemplate(string name)
    {
        if (!_current.Templates.ContainsKey(name))
        {
            throw new ArgumentException($"no clean template named '{name}'", nameof(name));
        }

        return new SceneBuilder(_current.Templates).BuildTemplate(name);
    }

    private void BuildScene(int buildIndex, World world) => BuildScene(_current, buildIndex, world);

    private static void BuildScene(ContentSnapshot snapshot, int buildIndex, World world)
    {
        if (buildIndex >= snapshot.Scenes.Count)
        {
            throw new ContentException([new ContentError(ProjectReader.BuildFile, JsonPaths.Root, $"build index {buildIndex} is no longer in the build list")]);
        }

        SceneSlot slot = snapshot.Scenes[buildIndex];
        if (slot.Roots is null)
        {
            throw new ContentException(slot.Errors);
        }

        snapshot.Project.Apply(world.Host);
        // Everything is made and filled before the first root joins the world: a failure leaves nothing behind.
        List<GameObject> roots = new SceneBuilder(snapshot.Templates).Build(slot.Roots);
        try
        {
            foreach (GameObject root in roots)
            {
                world.Add(root);
            }

            // The scene manager builds entries inside a batch and brings the scene alive when it ends it. Ending it here
            // (and opening it again for the manager to close) brings the scene alive inside this guard, in the same
            // order: a value the checks let through and the engine still refuses ends as a load error, not a crash.
            try
            {
                world.EndBatch();
            }
            finally
            {
                world.BeginBatch();
            }
        }
        catch (Exception e)
        {
            try
            {
                world.UnloadScene();
            }
            catch (Exception)
            {
                // The scene is refused either way; what the engine says about a half-made one adds nothing.
            }

            throw new ContentException([new ContentError(slot.File, JsonPaths.Root, $"the scene could not be built: {e.GetType().Name}: {e.Message}")]);
        }
    }

    /// <summary>Builds each scene file of <paramref name="next"/> once on a host of its own; the problems met become problems of the read.</summary>
    private static ContentSnapshot TryEachScene(ContentSnapshot next)
    {
        var errors = new ContentErrors();
        var tried = new HashSet<string>(StringComparer.Ordinal);
        var scenes = new List<SceneSlot>(next.Scenes);
        for (int i = 0; i < scenes.Count; i++)
        {
            if (!tried.Add(scenes[i].File))
            {
                continue;
            }

            int index = i;
            var host = new GameHost(new GameHostOptions { Log = new EngineLog { Sink = null }, Store = new MemoryProgressStore() });
            host.Scenes.SetBuildList([new SceneEntry(scenes[i].Name, world => BuildScene(next, index, world))]);
            try
            {
                host.LoadSceneNow(0);
            }
            catch (ContentException e)
            {
                foreach (ContentError error in e.Errors)
                {
                    errors.Add(error.File, error.JsonPath, error.Problem);
                }

                for (int j = i; j < scenes.Count; j++)
                {
                    if (scenes[j].File == scenes[i].File)
                    {
                        scenes[j] = scenes[j] with { Roots = null, Errors = e.Errors };
                    }
                }
            }
        }

        return errors.Count == 0 ? next : next with { Errors = [.. errors.List], Scenes = scenes };
    }

    private ContentSnapshot ReadAll()
    {
        var errors = new ContentErrors();
        var documents = new List<JsonDocument>();
        try
        {
            ProjectSettings project = ProjectSettings.Default;
            if (Parse(ProjectReader.ProjectFile, errors, documents) is { } projectDoc)
            {
                project = ProjectReader.Read(projectDoc, errors, _requiredLayers);
            }

            List<string> sceneNames = Parse(ProjectReader.BuildFile, errors, documents) is { } buildDoc
                ? ProjectReader.ReadBuildList(buildDoc, errors)
                : [];

            var templateDocs = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (string file in Source.List("templates", ".json"))
            {
                if (Parse(file, errors, documents) is { } doc)
                {
                    templateDocs[file["templates/".Length..^".json".Length]] = doc;
                }
            }

            var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
            foreach (string file in Source.List("animations", ".json"))
            {
                if (Parse(file, errors, documents) is { } doc)
                {
                    string name = file["animations/".Length..^".json".Length];
                    if (AnimationReader.Read(name, new FixedShapeFile(file, doc, errors)) is { } controller)
                    {
                        controllers[name] = controller;
                    }
                }
            }

            var templateSizes = new Dictionary<string, int>(StringComparer.Ordinal);
            var budget = new ObjectBudget();
            ReadContext Context(string file, ContentErrors sink) =>
                new(file, sink, project, Types, _assets, controllers, templateDocs) { TemplateSizes = templateSizes, Budget = budget };

            // Templates on their own, as spawnable values: each with its own problems. Those placed inside others are
            // read first, so a place too small for what it places is refused without expanding it again.
            var read = new Dictionary<string, SceneNode>(StringComparer.Ordinal);
            var templateProblems = new Dictionary<string, ContentErrors>(StringComparer.Ordinal);
            var templateUses = new Dictionary<string, List<TemplateUse>>(StringComparer.Ordinal);
            foreach (string name in PlacedFirst(templateDocs))
            {
                var sink = new ContentErrors();
                ReadContext c = Context(NodeReader.TemplateFile(name), sink);
                var reader = new NodeReader(c);
                SceneNode? root = reader.ReadTemplate(name);
                templateSizes[name] = reader.Overfull ? ContentLimits.MaxObjects + 1 : reader.ObjectCount;
                if (root is not null)
                {
                    AnimatorChecks.Check(root, sink);
                    PlacementChecks.Check(root, NodeReader.TemplateFile(name), project, sink);
                    read[name] = root;
                }

                templateProblems[name] = sink;
                templateUses[name] = c.TemplateUses;
            }

            MarkBrokenUses(templateDocs.Keys, read, templateProblems, templateUses);
            var templates = new Dictionary<string, SceneNode>(StringComparer.Ordinal);
            foreach (string name in templateDocs.Keys)
            {
                if (templateProblems[name].Count == 0 && read.TryGetValue(name, out SceneNode? root))
                {
                    templates[name] = root;
                }

                Merge(templateProblems[name], errors);
            }

            // Each scene file is read once, however often the build list names it.
            var sceneReads = new Dictionary<string, (List<SceneNode>? Roots, ContentErrors Problems)>(StringComparer.Ordinal);
            var scenes = new List<SceneSlot>();
            for (int i = 0; i < sceneNames.Count; i++)
            {
                string file = $"scenes/{sceneNames[i]}.json";
                if (sceneNames[i].Length == 0 || !Source.Exists(file))
                {
                    var missing = new ContentErrors();
                    missing.Add(ProjectReader.BuildFile, JsonPaths.Index("$.scenes", i), sceneNames[i].Length == 0 ? "no scene name" : $"no scene file {file}");
                    Merge(missing, errors);
                    scenes.Add(new SceneSlot(sceneNames[i], file, null, missing.List));
                    continue;
                }

                if (!sceneReads.TryGetValue(file, out (List<SceneNode>? Roots, ContentErrors Problems) scene))
                {
                    var sink = new ContentErrors();
                    List<SceneNode>? roots = null;
                    if (Parse(file, sink, documents) is { } doc)
                    {
                        ReadContext c = Context(file, sink);
                        roots = new NodeReader(c).ReadScene(doc, c);
                        foreach (SceneNode root in roots)
                        {
                            AnimatorChecks.Check(root, sink);
                            PlacementChecks.Check(root, file, project, sink);
                        }

                        CheckUses(c.TemplateUses, templates, templateProblems, sink);
                    }

                    scene = (roots, sink);
                    sceneReads[file] = scene;
                    Merge(sink, errors);
                }

                scenes.Add(new SceneSlot(sceneNames[i], file, scene.Problems.Count == 0 ? scene.Roots : null, scene.Problems.List));
            }

            var entries = new List<SceneEntry>(scenes.Count);
            for (int i = 0; i < scenes.Count; i++)
            {
                int index = i;
                entries.Add(new SceneEntry(scenes[i].Name, world => BuildScene(index, world)));
            }

            return new ContentSnapshot(project, [.. errors.List], scenes, entries, templates, controllers);
        }
        finally
        {
            foreach (JsonDocument d in documents)
            {
                d.Dispose();
            }
        }
    }

    /// <summary>
    /// A template whose values name a broken template is broken too. Breakage runs back from each broken template to
    /// the templates that name it, so each is looked at again only when one it names has just broken.
    /// </summary>
    private static void MarkBrokenUses(IEnumerable<string> names, Dictionary<string, SceneNode> templates, Dictionary<string, ContentErrors> problems,
        Dictionary<string, List<TemplateUse>> uses)
    {
        var namedBy = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var broken = new Queue<string>();
        foreach (string name in names)
        {
            foreach (TemplateUse use in uses[name])
            {
                if (!namedBy.TryGetValue(use.Template, out List<string>? users))
                {
                    namedBy[use.Template] = users = [];
                }

                users.Add(name);
            }

            if (problems[name].Count == 0)
            {
                CheckUses(uses[name], templates, problems, problems[name]);
            }

            if (problems[name].Count > 0)
            {
                broken.Enqueue(name);
            }
        }

        while (broken.Count > 0)
        {
            if (!namedBy.TryGetValue(broken.Dequeue(), out List<string>? users))
            {
                continue;
            }

            foreach (string user in users)
            {
                ContentErrors sink = problems[user];
                if (sink.Count == 0)
                {
                    CheckUses(uses[user], templates, problems, sink);
                    if (sink.Count > 0)
                    {
                        broken.Enqueue(user);
                    }
                }
            }
        }
    }

    /// <summary>Template names, each after every template it places; a loop is cut where it closes.</summary>
    private static List<string> PlacedFirst(Dictionary<string, JsonElement> docs)
    {
        var order = new List<string>(docs.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<(string Name, List<string> Named, int Next)>();
        foreach (string start in docs.Keys)
        {
            if (!seen.Add(start))
            {
                continue;
            }

            stack.Push((start, TemplatesPlacedIn(docs[start]), 0));
            while (stack.Count > 0)
            {
                (string name, List<string> named, int next) = stack.Pop();
                if (next < named.Count)
                {
                    stack.Push((name, named, next + 1));
                    string d = named[next];
                    if (docs.TryGetValue(d, out JsonElement doc) && seen.Add(d))
                    {
                        stack.Push((d, TemplatesPlacedIn(doc), 0));
                    }
                }
                else
                {
                    order.Add(name);
                }
            }
        }

        return order;
    }

    /// <summary>Templates placed by a template file: its objects' "template" keys, down children and overrides (values are left alone).</summary>
    private static List<string> TemplatesPlacedIn(JsonElement doc)
    {
        var names = new List<string>();
        var objects = new Stack<JsonElement>();
        objects.Push(doc);
        while (objects.Count > 0)
        {
            JsonElement o = objects.Pop();
            if (o.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            if (o.TryGetProperty("template", out JsonElement name) && name.ValueKind == JsonValueKind.String)
            {
                names.Add(name.GetString()!);
            }

            if (o.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement child in children.EnumerateArray())
                {
                    objects.Push(child);
                }
            }

            if (o.TryGetProperty("overrides", out JsonElement overrides) && overrides.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty patch in overrides.EnumerateObject())
                {
                    objects.Push(patch.Value);
                }
            }
        }

        return names;
    }

    private static void CheckUses(List<TemplateUse> uses, Dictionary<string, SceneNode> templates, Dictionary<string, ContentErrors> problems, ContentErrors sink)
    {
        foreach (TemplateUse use in uses)
        {
            if (problems.TryGetValue(use.Template, out ContentErrors? p) && p.Count > 0 || !templates.TryGetValue(use.Template, out SceneNode? root))
            {
                sink.Add(use.File, use.JsonPath, $"template '{use.Template}' has problems of its own");
                continue;
            }

            if (use.Component is { } wanted && root.FirstComponent(wanted) is null)
            {
                sink.Add(use.File, use.JsonPath, $"template '{use.Template}' has no {TypeNames.Of(wanted)} on its root object");
            }
        }
    }

    private static void Merge(ContentErrors from, ContentErrors into)
    {
        foreach (ContentError e in from.List)
        {
            into.Add(e.File, e.JsonPath, e.Problem);
        }
    }

    private JsonElement? Parse(string file, ContentErrors errors, List<JsonDocument> documents)
    {
        string text;
        try
        {
            if (!Source.Exists(file))
            {
                errors.Add(file, JsonPaths.Root, "file is missing");
                return null;
            }

            // A source that knows the size is asked first, so a runaway file is never read at all.
            if (Source.Size(file) is > ContentLimits.MaxFileBytes and long size)
            {
                errors.Add(file, JsonPaths.Root, TooBig(size));
                return null;
            }

            text = Source.Read(file);
            if (text.Length > ContentLimits.MaxFileBytes)
            {
                errors.Add(file, JsonPaths.Root, TooBig(text.Length));
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(file, JsonPaths.Root, "cannot read the file: " + e.Message);
            return null;
        }

        try
        {
            JsonDocument doc = JsonDocument.Parse(text, JsonOptions);
            documents.Add(doc);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut < 0)
            {
                cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            }

            if (cut > 0)
            {
                message = message[..cut];
            }

            errors.Add(file, e.Path ?? JsonPaths.Root, $"invalid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}");
            return null;
        }
    }

    private static string TooBig(long size) =>
        $"the file is {size / 1024} KB; content files are at most {ContentLimits.MaxFileBytes / (1024 * 1024)} MB";

    private sealed record SceneSlot(string Name, string File, List<SceneNode>? Roots, IReadOnlyList<ContentError> Errors);

    private sealed record ContentSnapshot(ProjectSettings Project, IReadOnlyList<ContentError> Errors, List<SceneSlot> Scenes,
        IReadOnlyList<SceneEntry> Entries, Dictionary<string, SceneNode> Templates, Dictionary<string, AnimatorController> Controllers);
}
