/*
 * Runs the validate command in this process and checks its exit code and text: 0 for good content,
 * 1 for a content error, 2 when the folder has no build list. Each test gets its own copy of the
 * shipped content, so one can damage a scene file without affecting the others.
 */
using System.Text.RegularExpressions;
using Ricochet.Engine.Content;

namespace Ricochet.Desktop.Tests;

/// <summary><c>ricochet validate</c> over a copy of the shipped content folder.</summary>
public sealed partial class ValidateCommandTests : IDisposable
{
    private readonly TempFolder _folder = new("validate");
    private readonly string _copy;

    public ValidateCommandTests() => _copy = Ricochet.CopyContent(_folder["content"]);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Validate_ExitsZero_OnTheShippedContent()
    {
        (int code, string output, string errors) = Validate(_copy);

        Assert.True(code == 0, output + errors);
        Assert.Equal($"content: {_copy} (from --content)", output.Split(Environment.NewLine)[0]);
        Assert.Contains("ok: scenes/", output, StringComparison.Ordinal);
        Assert.EndsWith("clean", output.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_ExitsNonZeroWithTheMessage_WhenOneFieldIsMisspelt()
    {
        // The first member set on a component of the first scene, misspelt.
        string scene = ContentLibrary.Open(_copy).SceneFile(0);
        string path = Path.Combine(_copy, scene);
        string text = File.ReadAllText(path);
        Match m = FirstMember().Match(text);
        Assert.True(m.Success, $"{scene} sets no component member to misspell");
        Group name = m.Groups[2];
        // Only an "x" is inserted after the name, so the file stays valid JSON and the unknown
        // field is what gets reported: "speed" would become "speedx".
        File.WriteAllText(path, text[..name.Index] + name.Value + "x" + text[(name.Index + name.Length)..]);

        (int code, string output, _) = Validate(_copy);

        Assert.Equal(1, code);
        // Index 1, because the first output line names the content folder.
        Assert.Matches($@"^error: {Regex.Escape(scene)}: \$\.\S+\.{name.Value}x: unknown field '{name.Value}x' on {m.Groups[1].Value}$",
            output.Split(Environment.NewLine)[1]);
    }

    [Fact]
    public void Validate_ExitsTwo_WithoutAContentFolder()
    {
        (int code, _, string errors) = Validate(Path.Combine(_copy, "missing"));

        Assert.Equal(2, code);
        Assert.Contains("no build.json", errors, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Errors) Validate(string contentDir) => Ricochet.Run("validate", "--content", contentDir);

    /// <summary>
    /// Group 1 is the component type and group 2 the member name straight after it: "type":
    /// "Mover", "speed" gives Mover and speed. A type with no member following it does not match.
    /// </summary>
    [GeneratedRegex("\"type\"\\s*:\\s*\"(\\w+)\"\\s*,\\s*\"(\\w+)\"")]
    private static partial Regex FirstMember();
}
