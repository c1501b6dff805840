namespace Ricochet.Engine.Content;

/// <summary>One problem found in a content file: which file, where in it (a JSON path such as <c>$.objects[0].tag</c>) and what is wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Problem)
{
    /// <summary>The one-line form every tool prints: <c>file: path: problem</c>.</summary>
    public override string ToString() => $"{File}: {JsonPath}: {Problem}";
}

/// <summary>Content that could not be loaded; <see cref="Errors"/> lists every problem, the message has one per line.</summary>
public sealed class ContentException : FormatException
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) => errors.Count switch
    {
        0 => "content could not be loaded",
        1 => errors[0].ToString(),
        _ => $"{errors.Count} content errors:{Environment.NewLine}" + string.Join(Environment.NewLine, errors),
    };
}
