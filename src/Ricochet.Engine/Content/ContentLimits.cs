namespace Ricochet.Engine.Content;

/// <summary>
/// How much one content read takes on. Past these the loader refuses with a message naming the file instead of
/// trying: a chain of templates or a folder of generated files must not be able to take minutes or gigabytes.
/// Shipped content is far below each of them (its largest file is 63 KB, its largest scene 491 objects, a whole
/// read 2,560).
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest content file read, in bytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Templates placed inside templates, at most this many deep.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>Objects one scene or one template may hold once its templates are expanded.</summary>
    public const int MaxObjects = 50_000;

    /// <summary>
    /// Objects one read of the content may make in all, every template read on its own and every scene: a few tiny
    /// templates each placing another many times over cannot add up to millions.
    /// </summary>
    public const int MaxObjectsInAll = 250_000;
}

/// <summary>The objects one read of the content has made so far, shared by every file it reads.</summary>
internal sealed class ObjectBudget
{
    public int Used { get; set; }
}
