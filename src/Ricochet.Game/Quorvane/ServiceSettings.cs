using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Ricochet.Game.Quorvane;

/// <summary>
/// How the start-up services are set up: the ad key from RICOCHET_AD_KEY, else from "adKey" in services.json in the
/// run's data folder, and the analytics opt-in ("analytics": true in that file; off unless the player turns it on).
/// Reading never writes anything. A problem (a malformed key, a damaged file) is one line naming where it is and
/// what is wrong, never the key; the services then run unconfigured.
/// </summary>
public sealed partial class ServiceSettings
{
    /// <summary>The environment variable that may hold the ad key.</summary>
    public const string KeyVariable = "RICOCHET_AD_KEY";

    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "services.json";

    /// <summary>Where opted-in activations are recorded, in the data folder.</summary>
    public const string ActivationFileName = "activations.log";

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private ServiceSettings(AdKey? key, bool analytics, string? dataFolder, List<string> problems)
    {
        Key = key;
        AnalyticsOptIn = analytics;
        DataFolder = dataFolder;
        Problems = problems;
    }

    /// <summary>The ad key, or null: the services run unconfigured.</summary>
    public AdKey? Key { get; }

    /// <summary>The player asked for activations to be recorded.</summary>
    public bool AnalyticsOptIn { get; }

    /// <summary>The run's data folder, or null when the run keeps no files.</summary>
    public string? DataFolder { get; }

    /// <summary>The file activations go to: only with a data folder and the player's opt-in.</summary>
    public string? ActivationFile => AnalyticsOptIn && DataFolder is not null ? Path.Combine(DataFolder, ActivationFileName) : null;

    /// <summary>What was wrong with the configuration, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// Reads the configuration: <paramref name="environment"/> answers variable names, <paramref name="dataFolder"/>
    /// is the folder the run keeps its data in (null: none, and no settings file is read).
    /// </summary>
    public static ServiceSettings Read(string? dataFolder, Func<string, string?> environment)
    {
        var problems = new List<string>();
        FileRecord? file = dataFolder is null ? null : ReadFile(Path.Combine(dataFolder, FileName), problems);
        AdKey? key = null;
        if (environment(KeyVariable) is { Length: > 0 } fromEnvironment)
        {
            key = AdKey.Parse(fromEnvironment.Trim(), out string problem);
            if (key is null)
            {
                problems.Add($"{KeyVariable}: {problem}");
            }
        }
        else if (file?.AdKey is { } fromFile)
        {
            key = AdKey.Parse(fromFile, out string problem);
            if (key is null)
            {
                problems.Add($"{Path.Combine(dataFolder!, FileName)}: $.adKey: {problem}");
            }
        }

        return new ServiceSettings(key, file?.Analytics ?? false, dataFolder, problems);
    }

    private static FileRecord? ReadFile(string path, List<string> problems)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using FileStream stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<FileRecord>(stream, FileOptions)
                ?? throw new JsonException("the file holds null, not an object", "$", 0, 0);
        }
        catch (JsonException e)
        {
            problems.Add($"{path}: {Describe(e)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read: {e.Message}");
        }

        return null;
    }

    /// <summary>Where in the file and what is wrong, in words that quote nothing of it but a setting's name.</summary>
    private static string Describe(JsonException e)
    {
        string where = (e.Path is { Length: > 0 } p ? p : "$") + (e.LineNumber is long n ? $" (line {n + 1})" : "");
        string message = e.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal) && Quoted().Match(message) is { Success: true } name)
        {
            string setting = name.Value.Length <= 26 ? name.Value : "with a long name";
            return $"{where}: unknown setting {setting}; this file takes \"adKey\" and \"analytics\"";
        }

        if (message.Contains("could not be converted", StringComparison.Ordinal))
        {
            string expected = e.Path switch
            {
                "$.adKey" => "expected the key as a string",
                "$.analytics" => "expected true or false",
                _ => "expected an object with \"adKey\" and \"analytics\"",
            };
            return $"{where}: {expected}";
        }

        // A syntax error: the reader's message would quote the file, so only the place is given.
        string line = e.LineNumber is long l ? $"line {l + 1}" : "somewhere";
        string at = e.BytePositionInLine is long b ? $", byte {b + 1}" : "";
        return $"{line}{at}: not valid JSON";
    }

    // A name the reader could not place, quoted in its message.
    [GeneratedRegex("'[^']*'")]
    private static partial Regex Quoted();

    private sealed record FileRecord(
        [property: JsonPropertyName("adKey")] string? AdKey,
        [property: JsonPropertyName("analytics")] bool? Analytics);
}
