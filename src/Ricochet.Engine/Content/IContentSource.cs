namespace Ricochet.Engine.Content;

/// <summary>Where content files come from: a folder on disk, or files held in memory (tests). Paths are relative, with '/'.</summary>
public interface IContentSource
{
    /// <summary>A name for messages (the folder path).</summary>
    string Description { get; }

    bool Exists(string path);

    /// <summary>The text of a file; throws <see cref="IOException"/> when it cannot be read.</summary>
    string Read(string path);

    /// <summary>Files under <paramref name="folder"/> (recursively) ending in <paramref name="extension"/>, sorted ordinally.</summary>
    IReadOnlyList<string> List(string folder, string extension);

    /// <summary>The size of a file in bytes, when the source knows it without reading the file; null otherwise.</summary>
    long? Size(string path) => null;
}

/// <summary>Content files in a folder on disk.</summary>
public sealed class DirectoryContentSource : IContentSource
{
    public DirectoryContentSource(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public string Description => Root;

    public bool Exists(string path) => File.Exists(Full(path));

    public string Read(string path) => File.ReadAllText(Full(path));

    public long? Size(string path) => new FileInfo(Full(path)).Length;

    public IReadOnlyList<string> List(string folder, string extension)
    {
        string dir = Full(folder);
        if (!Directory.Exists(dir))
        {
            return [];
        }

        var files = new List<string>();
        foreach (string f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(Root, f).Replace('\\', '/'));
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private string Full(string path) => Path.Combine(Root, path);
}

/// <summary>Content files held in memory, keyed by relative path.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public string Description => "(memory)";

    /// <summary>Adds or replaces a file.</summary>
    public MemoryContentSource With(string path, string text)
    {
        _files[path] = text;
        return this;
    }

    /// <summary>Removes a file.</summary>
    public void Remove(string path) => _files.Remove(path);

    public bool Exists(string path) => _files.ContainsKey(path);

    public string Read(string path) => _files.TryGetValue(path, out string? text) ? text : throw new FileNotFoundException(path);

    public IReadOnlyList<string> List(string folder, string extension)
    {
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        var files = new List<string>();
        foreach (string key in _files.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && key.EndsWith(extension, StringComparison.Ordinal))
            {
                files.Add(key);
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
