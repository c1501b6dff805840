namespace Ricochet.Engine.Content;

/// <summary>A content folder and why it was the one chosen, so every message that names it can say so.</summary>
public sealed record ContentLocation(string Path, string Origin)
{
    /// <summary>The folder and its origin, as the program prints it.</summary>
    public override string ToString() => $"{Path} ({Origin})";
}

/// <summary>
/// Finds the content folder. The working directory never counts: a stray <c>content/</c> wherever the program is
/// started must not replace the game. In order: the folder asked for (--content), the one in
/// <see cref="EnvironmentVariable"/>, the source tree's when the program runs from its build output inside that
/// tree (development: edits show on a reload), else the one shipped beside the program.
/// </summary>
public static class ContentFolder
{
    /// <summary>The file that marks a content folder.</summary>
    public const string MarkerFile = "build.json";

    /// <summary>Environment variable naming a content folder, for development runs from anywhere.</summary>
    public const string EnvironmentVariable = "RICOCHET_CONTENT";

    public const string FromOption = "from --content";

    public const string FromEnvironment = "from " + EnvironmentVariable;

    public const string FromSourceTree = "the source tree's, for development";

    public const string Shipped = "shipped beside the program";

    /// <summary>
    /// The content folder for this process: <paramref name="explicitDir"/> when given, else as the class says, with the
    /// environment and the program's folder as they are. Throws <see cref="FormatException"/> naming what is missing.
    /// </summary>
    public static ContentLocation Find(string? explicitDir, string? sourceTreeDir = null) =>
        Find(explicitDir, Environment.GetEnvironmentVariable(EnvironmentVariable), sourceTreeDir, AppContext.BaseDirectory);

    /// <summary>
    /// The lookup with everything it depends on given: <paramref name="environmentDir"/> is the value of
    /// <see cref="EnvironmentVariable"/> (empty or null: unset); <paramref name="sourceTreeDir"/> counts only while
    /// <paramref name="programDir"/> lies inside the tree that holds it, so an installed copy never reads a source folder.
    /// </summary>
    public static ContentLocation Find(string? explicitDir, string? environmentDir, string? sourceTreeDir, string programDir)
    {
        if (explicitDir is not null)
        {
            return Require(explicitDir, "--content " + explicitDir, FromOption);
        }

        if (!string.IsNullOrEmpty(environmentDir))
        {
            return Require(environmentDir, $"{EnvironmentVariable}={environmentDir}", FromEnvironment);
        }

        if (sourceTreeDir is not null && HasMarker(sourceTreeDir)
            && Path.GetDirectoryName(Path.GetFullPath(sourceTreeDir).TrimEnd(Path.DirectorySeparatorChar)) is { } tree
            && IsInside(programDir, tree))
        {
            return new ContentLocation(Path.GetFullPath(sourceTreeDir), FromSourceTree);
        }

        string beside = Path.GetFullPath(Path.Combine(programDir, "content"));
        if (HasMarker(beside))
        {
            return new ContentLocation(beside, Shipped);
        }

        throw new FormatException($"no content folder: {beside} has no {MarkerFile}; pass --content DIR or set {EnvironmentVariable}");
    }

    private static ContentLocation Require(string dir, string asked, string origin) =>
        HasMarker(dir) ? new ContentLocation(Path.GetFullPath(dir), origin) : throw new FormatException($"{asked}: no {MarkerFile} there");

    private static bool HasMarker(string dir) => File.Exists(Path.Combine(dir, MarkerFile));

    private static bool IsInside(string path, string folder)
    {
        StringComparison cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string p = Path.GetFullPath(path).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string f = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return p.StartsWith(f, cmp);
    }
}
