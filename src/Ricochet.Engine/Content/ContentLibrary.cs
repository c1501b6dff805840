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
/// At first only the project settings and the build list are read: a scene is read with the templates and controllers
/// it reaches when it is first built or asked about (<see cref="OpenErrors"/>), so a start reads one level, not all of
/// them. Asking about the whole content (<see cref="Errors"/>, <see cref="TemplateNames"/>, ...) reads all of it once.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly IAssetResolver _assets;
    private readonly IReadOnlyList<(int Layer, string Name)> _requiredLayers;
    private ContentSnapshot _current;

    // False while _current holds only the project, the build list and the scenes built so far.
    private bool _whole;

    private ContentLibrary(IContentSource source, ComponentTypeRegistry types, IAssetResolver assets, IReadOnlyList<(int Layer, string Name)>? requiredLayers)
    {
        Source = source;
        Types = types;
        _assets = assets;
        _requiredLayers = requiredLayers ?? [];
        _current = ReadAll(null);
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
    public IReadOnlyList<ContentError> Errors => Whole().Errors;

    public bool HasErrors => Whole().Errors.Count > 0;

    public ProjectSettings Project => _current.Project;

    /// <summary>One entry per build index. Building an entry applies the project settings to the host, then adds the scene's roots.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _current.Entries;

    /// <summary>Names of the templates that read cleanly.</summary>
    public IEnumerable<string> TemplateNames => Whole().Templates.Keys;

    /// <summary>Animation controllers by name.</summary>
    public IReadOnlyDictionary<string, AnimatorController> Controllers => Whole().Controllers;

    /// <summary>The file of the scene at <paramref name="buildIndex"/>, relative to the content folder ("" for an index left empty).</summary>
    public string SceneFile(int buildIndex) => Whole().Scenes[buildIndex].File;

    /// <summary>Problems that keep the scene at <paramref name="buildIndex"/> from being built (its own and those of templates it uses).</summary>
    public IReadOnlyList<ContentError> SceneErrors(int buildIndex) => Whole().Scenes[buildIndex].Errors;

    /// <summary>
    /// Problems that keep the game from opening at <paramref name="buildIndex"/>: those of the project settings and the
    /// build list, and those of that scene and what it reaches (none for an index outside the list or left empty).
    /// Reads only that scene, not the rest of the content.
    /// </summary>
    public IReadOnlyList<ContentError> OpenErrors(int buildIndex)
    {
        ContentSnapshot snapshot = _current;
        if (buildIndex < 0 || buildIndex >= snapshot.Scenes.Count || snapshot.Scenes[buildIndex].Name.Length == 0 && snapshot.Scenes[buildIndex].File.Length == 0)
        {
            return snapshot.StartErrors;
        }

        SceneSlot slot = Slot(snapshot, buildIndex);
        return slot.Errors.Count == 0 ? snapshot.StartErrors : [.. snapshot.StartErrors, .. slot.Errors];
    }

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
        ContentSnapshot next = ReadAll(ReadScope.All);
        if (next.Errors.Count == 0)
        {
            next = TryEachScene(next);
        }

        if (next.Errors.Count == 0 || _current.Errors.Count > 0)
        {
            _current = next;
        }

        // A read kept after a broken edit stays as far as it went: reading the rest now would read the broken files.
        _whole = true;

        return next.Errors;
    }

    /// <summary>A fresh detached copy of template <paramref name="name"/> with its values set (tools and tests; scenes get theirs per load).</summary>
    public GameObject BuildTemplate(string name)
    {
        ContentSnapshot whole = Whole();
        if (!whole.Templates.ContainsKey(name))
        {
            throw new ArgumentException($"no clean template named '{name}'", nameof(name));
        }

        return new SceneBuilder(whole.Templates).BuildTemplate(name);
    }

    /// <summary>The current read, made whole first if it holds only what was opened so far.</summary>
    private ContentSnapshot Whole()
    {
        if (!_whole)
        {
            _current = ReadAll(ReadScope.All);
            _whole = true;
        }

        return _current;
    }

    /// <summary>The slot of <paramref name="buildIndex"/>, reading its scene (and what it reaches) the first time it is wanted.</summary>
    private SceneSlot Slot(ContentSnapshot snapshot, int buildIndex)
    {
        SceneSlot slot = snapshot.Scenes[buildIndex];
        if (!slot.Unread)
        {
            return slot;
        }

        var parsed = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var documents = new List<JsonDocument>();
        ContentSnapshot one;
        try
        {
            ReadScope scope = ScopeOf(snapshot.Scenes[buildIndex].Name, parsed, documents);
            _parsedAhead = parsed;
            one = ReadAll(scope);
        }
        finally
        {
            _parsedAhead = null;
            foreach (JsonDocument d in documents)
            {
                d.Dispose();
            }
        }

        slot = one.Scenes[buildIndex] with { Templates = one.Templates };
        snapshot.Scenes[buildIndex] = slot;
        return slot;
    }

    private void BuildScene(int buildIndex, World world) => BuildScene(_current, buildIndex, world, this);

    private static void BuildScene(ContentSnapshot snapshot, int buildIndex, World world, ContentLibrary? reader = null)
    {
        if (buildIndex >= snapshot.Scenes.Count)
        {
            throw new ContentException([new ContentError(ProjectReader.BuildFile, JsonPaths.Root, $"build index {buildIndex} is no longer in the build list")]);
        }

        SceneSlot slot = reader is null ? snapshot.Scenes[buildIndex] : reader.Slot(snapshot, buildIndex);
        if (slot.Roots is null)
        {
            throw new ContentException(slot.Errors);
        }

        snapshot.Project.Apply(world.Host);
        // Everything is made and filled before the first root joins the world: a failure leaves nothing behind.
        List<GameObject> roots = new SceneBuilder(slot.Templates ?? snapshot.Templates).Build(slot.Roots);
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

    /// <summary>
    /// What a read covers: null reads the project and the build list alone (every scene left unread); else the templates
    /// and controllers named (all when null) and the scene named (every scene when null).
    /// </summary>
    private sealed record ReadScope(HashSet<string>? Templates, HashSet<string>? Controllers, string? Scene)
    {
        public static ReadScope All { get; } = new(null, null, null);
    }

    /// <summary>
    /// The templates and controllers scene <paramref name="name"/> may reach: every string in the scene file that names
    /// a template or a controller, and so on through the templates named. It may take in more than the scene uses (a
    /// text that happens to be a template's name), never less.
    /// </summary>
    private ReadScope ScopeOf(string name, Dictionary<string, JsonElement> parsed, List<JsonDocument> documents)
    {
        var templateFiles = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Source.List("templates", ".json"))
        {
            templateFiles.Add(file["templates/".Length..^".json".Length]);
        }

        var controllerFiles = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Source.List("animations", ".json"))
        {
            controllerFiles.Add(file["animations/".Length..^".json".Length]);
        }

        var templates = new HashSet<string>(StringComparer.Ordinal);
        var controllers = new HashSet<string>(StringComparer.Ordinal);
        var files = new Queue<string>();
        files.Enqueue($"scenes/{name}.json");
        var values = new Stack<JsonElement>();
        var scratch = new ContentErrors();
        while (files.Count > 0)
        {
            // A file that cannot be read or parsed is left for the read itself to report.
            string file = files.Dequeue();
            if (Parse(file, scratch, documents) is not { } root)
            {
                continue;
            }

            parsed[file] = root;
            values.Push(root);
            while (values.Count > 0)
            {
                JsonElement e = values.Pop();
                switch (e.ValueKind)
                {
                    case JsonValueKind.Object:
                        foreach (JsonProperty p in e.EnumerateObject())
                        {
                            values.Push(p.Value);
                        }

                        break;
                    case JsonValueKind.Array:
                        foreach (JsonElement item in e.EnumerateArray())
                        {
                            values.Push(item);
                        }

                        break;
                    case JsonValueKind.String:
                        string text = e.GetString()!;
                        if (templateFiles.Contains(text) && templates.Add(text))
                        {
                            files.Enqueue($"templates/{text}.json");
                        }

                        if (controllerFiles.Contains(text))
                        {
                            controllers.Add(text);
                        }

                        break;
                }
            }
        }

        return new ReadScope(templates, controllers, name);
    }

    private ContentSnapshot ReadAll(ReadScope? scope)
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

            List<string?> sceneNames = Parse(ProjectReader.BuildFile, errors, documents) is { } buildDoc
                ? ProjectReader.ReadBuildList(buildDoc, errors)
                : [];

            IReadOnlyList<ContentError> startErrors = [.. errors.List];
            var templateDocs = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (string file in scope is null ? [] : Source.List("templates", ".json"))
            {
                string name = file["templates/".Length..^".json".Length];
                if (scope!.Templates is { } wanted && !wanted.Contains(name))
                {
                    continue;
                }

                if (Parse(file, errors, documents) is { } doc)
                {
                    templateDocs[name] = doc;
                }
            }

            var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
            foreach (string file in scope is null ? [] : Source.List("animations", ".json"))
            {
                string name = file["animations/".Length..^".json".Length];
                if (scope!.Controllers is { } wanted && !wanted.Contains(name))
                {
                    continue;
                }

                if (Parse(file, errors, documents) is { } doc)
                {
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
                if (sceneNames[i] is not { } name)
                {
                    scenes.Add(new SceneSlot("", "", null, []));
                    continue;
                }

                string file = $"scenes/{name}.json";
                if (scope is null || scope.Scene is { } only && only != name)
                {
                    scenes.Add(new SceneSlot(name, file, null, []) { Unread = true });
                    continue;
                }

                if (name.Length == 0 || !Source.Exists(file))
                {
                    var missing = new ContentErrors();
                    missing.Add(ProjectReader.BuildFile, JsonPaths.Index("$.scenes", i), name.Length == 0 ? "no scene name" : $"no scene file {file}");
                    Merge(missing, errors);
                    scenes.Add(new SceneSlot(name, file, null, missing.List));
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

                scenes.Add(new SceneSlot(name, file, scene.Problems.Count == 0 ? scene.Roots : null, scene.Problems.List));
            }

            var entries = new List<SceneEntry>(scenes.Count);
            for (int i = 0; i < scenes.Count; i++)
            {
                int index = i;
                entries.Add(sceneNames[i] is null ? SceneEntry.Empty : new SceneEntry(scenes[i].Name, world => BuildScene(index, world)));
            }

            return new ContentSnapshot(project, [.. errors.List], scenes, entries, templates, controllers) { StartErrors = startErrors };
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

    // Files the scope of a one-scene read parsed already, so that read does not parse them again.
    private Dictionary<string, JsonElement>? _parsedAhead;

    private JsonElement? Parse(string file, ContentErrors errors, List<JsonDocument> documents)
    {
        if (_parsedAhead is { } ahead && ahead.TryGetValue(file, out JsonElement done))
        {
            return done;
        }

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

    /// <summary>A build index's scene. <see cref="Unread"/>: not read yet. <see cref="Templates"/>: those of a read of this scene alone.</summary>
    private sealed record SceneSlot(string Name, string File, List<SceneNode>? Roots, IReadOnlyList<ContentError> Errors)
    {
        public bool Unread { get; init; }

        public Dictionary<string, SceneNode>? Templates { get; init; }
    }

    /// <summary>A read; <see cref="StartErrors"/> are those of the project settings and the build list alone.</summary>
    private sealed record ContentSnapshot(ProjectSettings Project, IReadOnlyList<ContentError> Errors, List<SceneSlot> Scenes,
        IReadOnlyList<SceneEntry> Entries, Dictionary<string, SceneNode> Templates, Dictionary<string, AnimatorController> Controllers)
    {
        public IReadOnlyList<ContentError> StartErrors { get; init; } = [];
    }
}
