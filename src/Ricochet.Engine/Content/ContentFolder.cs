namespace Ricochet.Engine.Content;

/// <summary>Finds the content folder: the one asked for, else the repository's (so edits show on a reload), else the one shipped beside the program.</summary>
public static class ContentFolder
{
    /// <summary>The file that marks a content folder.</summary>
    public const string MarkerFile = "build.json";

    /// <summary>
    /// <paramref name="explicitDir"/> when given (it must hold build.json); otherwise the first <c>content/</c> found walking
    /// up from <paramref name="startDir"/> (the current directory), otherwise <c>content/</c> beside the program.
    /// Throws <see cref="FormatException"/> when there is none.
    /// </summary>
    public static string Find(string? explicitDir, string? programDir = null, string? startDir = null)
    {
        if (explicitDir is not null)
        {
            if (!File.Exists(Path.Combine(explicitDir, MarkerFile)))
            {
                throw new FormatException($"--content {explicitDir}: no {MarkerFile} there");
            }

            return Path.GetFullPath(explicitDir);
        }

        string start = startDir ?? Directory.GetCurrentDirectory();
        for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MarkerFile)))
            {
                return candidate;
            }
        }

        string beside = Path.Combine(programDir ?? AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, MarkerFile)))
        {
            return Path.GetFullPath(beside);
        }

        throw new FormatException($"no content folder found above {start} or beside the program; pass --content DIR");
    }
}
