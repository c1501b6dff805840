using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ricochet.Prover;

/// <summary>
/// How hard a level must be, declared in the scene file's own <c>"difficulty"</c> object:
/// <c>{"randomClearMax": 0.10, "naiveWins": false}</c>: at most this share of random plays clears it, and whether a
/// throw-without-aiming strategy may clear it (only a hero's first level may allow that). A level without a throw
/// limit declares the budget its plays get: <c>"shots": 6</c> for a gunner level, <c>"throws": 8</c> for the
/// blade-throwing hero's.
/// </summary>
public sealed record DifficultyBand(double RandomClearMax, bool NaiveWins, int? Shots = null, int? Throws = null)
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>
    /// The band in scene file <paramref name="sceneJson"/> (shown as <paramref name="file"/>), or null when it declares
    /// none; a <see cref="ProverException"/> names the file, the place and the problem.
    /// </summary>
    public static DifficultyBand? Read(string sceneJson, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(sceneJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ProverException($"{file}: invalid JSON at line {(e.LineNumber ?? 0) + 1}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("difficulty", out JsonElement band))
            {
                return null;
            }

            DifficultyBand? read;
            try
            {
                read = band.Deserialize<DifficultyBand>(ReadOptions);
            }
            catch (JsonException e)
            {
                string at = e.Path is null or "$" ? "$.difficulty" : "$.difficulty" + e.Path[1..];
                int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
                throw new ProverException($"{file}: {at}: {(cut > 0 ? e.Message[..cut] : e.Message)}");
            }

            if (read is null)
            {
                throw new ProverException($"{file}: $.difficulty must be an object");
            }

            if (!(read.RandomClearMax is >= 0 and <= 1))
            {
                throw new ProverException($"{file}: $.difficulty.randomClearMax is {read.RandomClearMax}; it is a share of plays, 0 to 1");
            }

            if (read.Shots is < 1)
            {
                throw new ProverException($"{file}: $.difficulty.shots is {read.Shots}; a shot budget is 1 or more");
            }

            if (read.Throws is < 1)
            {
                throw new ProverException($"{file}: $.difficulty.throws is {read.Throws}; a play needs at least 1 throw");
            }

            return read;
        }
    }
}
