using System.Text.Json;
using Ricochet.Engine.Animation;

namespace Ricochet.Engine.Content;

/// <summary>What reading one content file needs: the file's name, the project, the known types, templates and assets.</summary>
internal sealed class ReadContext
{
    public ReadContext(string file, ContentErrors errors, ProjectSettings project, ComponentTypeRegistry registry, IAssetResolver assets,
        IReadOnlyDictionary<string, AnimatorController> controllers, IReadOnlyDictionary<string, JsonElement> templates)
    {
        File = file;
        Errors = errors;
        Project = project;
        Registry = registry;
        Assets = assets;
        Controllers = controllers;
        Templates = templates;
    }

    public string File { get; }

    public ContentErrors Errors { get; }

    public ProjectSettings Project { get; }

    public ComponentTypeRegistry Registry { get; }

    public IAssetResolver Assets { get; }

    public IReadOnlyDictionary<string, AnimatorController> Controllers { get; }

    /// <summary>Root object of every template file, by template name.</summary>
    public IReadOnlyDictionary<string, JsonElement> Templates { get; }

    /// <summary>
    /// Templates used as values (for spawning), with the component type wanted from their root if any; checked once
    /// every template has been read, since a template may name one read after it.
    /// </summary>
    public List<TemplateUse> TemplateUses { get; init; } = [];

    /// <summary>Objects each template read on its own came to, so a place that cannot hold one more is refused at once.</summary>
    public IReadOnlyDictionary<string, int> TemplateSizes { get; init; } = new Dictionary<string, int>();

    /// <summary>Objects made by the whole read so far, against <see cref="ContentLimits.MaxObjectsInAll"/>.</summary>
    public ObjectBudget Budget { get; init; } = new();

    public ReadContext ForFile(string file) =>
        new(file, Errors, Project, Registry, Assets, Controllers, Templates) { TemplateUses = TemplateUses, TemplateSizes = TemplateSizes, Budget = Budget };

    public void Error(string jsonPath, string problem) => Errors.Add(File, jsonPath, problem);
}

/// <summary>A template named as a value at a place in a file, wanting its root object or a component of it.</summary>
internal readonly record struct TemplateUse(string File, string JsonPath, string Template, Type? Component);
