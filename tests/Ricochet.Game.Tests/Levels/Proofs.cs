using System.Text.Json;
using Ricochet.Engine.Input;

namespace Ricochet.Game.Tests.Levels;

/// <summary>The levels' recorded proofs under content/proofs, as `ricochet prove --write` leaves them.</summary>
internal static class Proofs
{
    /// <summary>The pointer timeline of <paramref name="scene"/>'s proof.</summary>
    public static InputTimeline Timeline(string scene)
    {
        string file = Path.Combine(GameScenes.FindContent().Path, "proofs", scene + ".json");
        Assert.True(File.Exists(file), $"{scene} has no proof ({file}); record one with ricochet prove --write");
        using JsonDocument proof = JsonDocument.Parse(File.ReadAllText(file));
        return InputTimeline.Parse(proof.RootElement.GetProperty("timeline").GetRawText(), file);
    }
}
