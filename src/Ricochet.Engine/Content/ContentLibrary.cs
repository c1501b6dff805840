using System.Reflection;
using System.Text.Json;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Scene;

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
    private ContentSnapshot _current;

    private ContentLibrary(IContentSource source, ComponentTypeRegistry types, IAssetResolver assets)
    {
        Source = source;
        Types = types;
        _assets = assets;
        _current = ReadAll();
    }

    /// <summary>Reads and checks the content of <paramref name="source"/>; component types come from the engine and <paramref name="assemblies"/>.</summary>
    public static ContentLibrary Load(IContentSource source, IEnumerable<Assembly>? assemblies = null, IAssetResolver? assets = null) =>
        new(source, new ComponentTypeRegistry(assemblies), assets ?? NoAssets.Instance);

    /// <summary>Reads and checks the content folder <paramref name="folder"/>.</summary>
    public static ContentLibrary Open(string folder, IEnumerable<Assembly>? assemblies = null, IAssetResolver? assets = null) =>
        Load(new DirectoryContentSource(folder), assemblies, assets);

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

    /// <summary>The file of the scene at <paramref name="buildIndex"/>, relative to the content folder ("" for an index left empty).</summary>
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
    /// current one has problems too, so a mistake made while editing never loses a working game. Returns the problems.
    /// </summary>
    public IReadOnlyList<ContentError> Reload()
    {
        ContentSnapshot next = ReadAll();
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

    private void BuildScene(int buildIndex, World world)
    {
        ContentSnapshot snapshot = _current;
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
        foreach (GameObject root in roots)
        {
            world.Add(root);
        }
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
                project = ProjectReader.Read(projectDoc, errors);
            }

            List<string?> sceneNames = Parse(ProjectReader.BuildFile, errors, documents) is { } buildDoc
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
                    var c = new ReadContext(file, errors, project, Types, _assets, controllers, templateDocs);
                    if (AnimationReader.Read(name, doc, c) is { } controller)
                    {
                        controllers[name] = controller;
                    }
                }
            }

            ReadContext Context(string file, ContentErrors sink) => new(file, sink, project, Types, _assets, controllers, templateDocs);

            // Templates on their own, as spawnable values: each with its own problems.
            var templates = new Dictionary<string, SceneNode>(StringComparer.Ordinal);
            var templateProblems = new Dictionary<string, ContentErrors>(StringComparer.Ordinal);
            var templateUses = new Dictionary<string, List<TemplateUse>>(StringComparer.Ordinal);
            foreach (string name in templateDocs.Keys)
            {
                var sink = new ContentErrors();
                ReadContext c = Context(NodeReader.TemplateFile(name), sink);
                SceneNode? root = new NodeReader(c).ReadTemplate(name);
                if (root is not null)
                {
                    AnimatorChecks.Check(root, sink);
                    templates[name] = root;
                }

                templateProblems[name] = sink;
                templateUses[name] = c.TemplateUses;
            }

            // A template whose values name a broken template is broken too; repeat until nothing changes.
            bool changed = true;
            while (changed)
            {
                changed = false;
                foreach (string name in templateDocs.Keys)
                {
                    ContentErrors sink = templateProblems[name];
                    if (sink.Count > 0)
                    {
                        continue;
                    }

                    CheckUses(templateUses[name], templates, templateProblems, sink);
                    changed |= sink.Count > 0;
                }
            }

            foreach (string name in templateDocs.Keys)
            {
                if (templateProblems[name].Count > 0)
                {
                    templates.Remove(name);
                }

                Merge(templateProblems[name], errors);
            }

            var scenes = new List<SceneSlot>();
            for (int i = 0; i < sceneNames.Count; i++)
            {
                if (sceneNames[i] is not { } name)
                {
                    scenes.Add(new SceneSlot("", "", null, []));
                    continue;
                }

                string file = $"scenes/{name}.json";
                var sink = new ContentErrors();
                List<SceneNode>? roots = null;
                if (name.Length == 0)
                {
                    sink.Add(ProjectReader.BuildFile, JsonPaths.Index("$.scenes", i), "no scene name");
                }
                else if (!Source.Exists(file))
                {
                    sink.Add(ProjectReader.BuildFile, JsonPaths.Index("$.scenes", i), $"no scene file {file}");
                }
                else if (Parse(file, sink, documents) is { } doc)
                {
                    ReadContext c = Context(file, sink);
                    roots = new NodeReader(c).ReadScene(doc, c);
                    foreach (SceneNode root in roots)
                    {
                        AnimatorChecks.Check(root, sink);
                    }

                    CheckUses(c.TemplateUses, templates, templateProblems, sink);
                }

                Merge(sink, errors);
                scenes.Add(new SceneSlot(name, file, sink.Count == 0 ? roots : null, sink.List));
            }

            var entries = new List<SceneEntry>(scenes.Count);
            for (int i = 0; i < scenes.Count; i++)
            {
                int index = i;
                entries.Add(sceneNames[i] is null ? SceneEntry.Empty : new SceneEntry(scenes[i].Name, world => BuildScene(index, world)));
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

    private static void CheckUses(List<TemplateUse> uses, Dictionary<string, SceneNode> templates, Dictionary<string, ContentErrors> problems, ContentErrors sink)
    {
        foreach (TemplateUse use in uses)
        {
            if (problems.TryGetValue(use.Template, out ContentErrors? p) && p.Count > 0 || !templates.TryGetValue(use.Template, out SceneNode? root))
            {
                sink.Add(use.File, use.JsonPath, $"template '{use.Template}' has problems of its own");
                continue;
            }

            if (use.Component is { } wanted && !root.Components.Exists(c => wanted.IsAssignableFrom(c.Type)))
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

            text = Source.Read(file);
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

    private sealed record SceneSlot(string Name, string File, List<SceneNode>? Roots, IReadOnlyList<ContentError> Errors);

    private sealed record ContentSnapshot(ProjectSettings Project, IReadOnlyList<ContentError> Errors, List<SceneSlot> Scenes,
        IReadOnlyList<SceneEntry> Entries, Dictionary<string, SceneNode> Templates, Dictionary<string, AnimatorController> Controllers);
}
