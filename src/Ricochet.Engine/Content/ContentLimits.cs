namespace Ricochet.Engine.Content;

/// <summary>
/// How much one content read takes on. Past these the loader refuses with a message naming the file instead of
/// trying: a chain of templates or a folder of generated files must not be able to take minutes or gigabytes.
/// The largest shipped file is far below each of them.
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest content file read, in bytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Templates placed inside templates, at most this many deep.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>Objects one scene or one template may hold once its templates are expanded.</summary>
    public const int MaxObjects = 100_000;
}
