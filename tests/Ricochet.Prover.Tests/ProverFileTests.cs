/*
 * Covers reading the prover's two kinds of JSON: the difficulty band inside a scene file and the
 * recorded proof. Good input must give the expected values, and bad input must raise a
 * ProverException whose message starts with the file and the JSON path of the fault. The band is
 * also passed through ContentLibrary, because the game's own loader reads the same scene files and
 * has to accept the key.
 */
using Ricochet.Engine.Content;
using Ricochet.Engine.Input;

namespace Ricochet.Prover.Tests;

/// <summary>The prover's files: a level's difficulty band in its scene file, and the recorded proofs.</summary>
public sealed class ProverFileTests
{
    /// <summary>
    /// A scene without a "difficulty" key is valid and gives a null band, not an error.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": []}""", null)]
    [InlineData("""{"difficulty": {"randomClearMax": 0.1, "naiveWins": false}, "objects": []}""", "0.1 False")]
    [InlineData("""{"difficulty": {"randomClearMax": 0.75, "naiveWins": true}, "objects": []}""", "0.75 True")]
    public void Band_IsReadFromTheSceneFile(string scene, string? expected)
    {
        DifficultyBand? band = DifficultyBand.Read(scene, "scenes/level9.json");

        // Invariant formatting keeps the decimal point under any system culture, so 0.1 never
        // turns into 0,1.
        Assert.Equal(expected, band is null ? null : FormattableString.Invariant($"{band.RandomClearMax} {band.NaiveWins}"));
    }

    /// <summary>
    /// The rows are, in order: a required key missing, an unknown key, a value of the wrong type,
    /// and a number outside 0 to 1. A missing key is reported at its parent object, the others at
    /// the key itself.
    /// </summary>
    [Theory]
    [InlineData("""{"difficulty": {"randomClearMax": 0.1}}""", "scenes/level9.json: $.difficulty: ", "naiveWins")]
    [InlineData("""{"difficulty": {"randomClearMax": 0.1, "naiveWins": false, "naive": true}}""", "scenes/level9.json: $.difficulty.naive: ", "naive")]
    [InlineData("""{"difficulty": {"randomClearMax": "low", "naiveWins": false}}""", "scenes/level9.json: $.difficulty.randomClearMax: ", "")]
    [InlineData("""{"difficulty": {"randomClearMax": 10, "naiveWins": false}}""", "scenes/level9.json: $.difficulty.randomClearMax is 10", "0 to 1")]
    public void BadBand_IsNamedByFileAndPlace(string scene, string starts, string mentions)
    {
        var e = Assert.Throws<ProverException>(() => DifficultyBand.Read(scene, "scenes/level9.json"));

        Assert.StartsWith(starts, e.Message);
        Assert.Contains(mentions, e.Message);
    }

    /// <summary>
    /// The loader collects errors in a list where DifficultyBand.Read throws. The last row
    /// misspells the key, which must be refused and not silently ignored, or the level would seem
    /// to have no band.
    /// </summary>
    [Theory]
    [InlineData("""{"difficulty": {"randomClearMax": 0.1, "naiveWins": false}, "objects": []}""", null)]
    [InlineData("""{"difficulty": 0.1, "objects": []}""", "scenes/a.json: $.difficulty: \"difficulty\" must be an object, found a number")]
    [InlineData("""{"difficult": {}, "objects": []}""", "scenes/a.json: $.difficult: unknown key 'difficult'")]
    public void SceneLoader_TakesTheBand_AndRefusesOtherKeys(string scene, string? error)
    {
        var source = new MemoryContentSource()
            .With("project.json", "{}")
            .With("build.json", """{"scenes": ["a"]}""")
            .With("scenes/a.json", scene);

        ContentLibrary library = ContentLibrary.Load(source);

        if (error is null)
        {
            Assert.Empty(library.Errors);
        }
        else
        {
            // Exactly one error is expected, so one bad key must not set off further complaints.
            Assert.StartsWith(error, Assert.Single(library.Errors).ToString());
        }
    }

    [Fact]
    public void Proof_ReadsBackAsWritten()
    {
        // The values cover the awkward cases: a fraction and a negative angle, and an Up event
        // with null coordinates, which must come back as null and not as 0.
        var proof = new Proof("level7", [12.5f, -90f], 321,
        [
            new InputEvent(38, PointerEventKind.Down, 270, 50),
            new InputEvent(39, PointerEventKind.Move, 290, 54),
            new InputEvent(41, PointerEventKind.Up, null, null),
        ]);

        Proof back = Proof.Parse(proof.ToJson(), "proofs/level7.json");

        Assert.Equal(proof.Scene, back.Scene);
        // Throws and Timeline are compared element by element, so order and count must survive the
        // round trip too.
        Assert.Equal(proof.Throws, back.Throws);
        Assert.Equal(proof.ClearedAtFrame, back.ClearedAtFrame);
        Assert.Equal(proof.Timeline, back.Timeline);
    }

    /// <summary>
    /// Faults inside the timeline are reported with a path that starts at the array itself, as in
    /// "timeline: $[0].frame"; the other paths start at the root of the proof. Frames count from 1,
    /// so frame 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": "level7", "throws": [1], "clearedAtFrame": 9}""", "proofs/level7.json: $: ", "timeline")]
    [InlineData("""{"scene": "level7", "throws": [1], "clearedAtFrame": 9, "timeline": {}}""", "proofs/level7.json: $.timeline must be an array", "")]
    [InlineData("""{"scene": "level7", "throws": [1], "clearedAtFrame": 9, "timeline": [{"frame": 0, "event": "down"}]}""", "proofs/level7.json timeline: $[0].frame", "1 or more")]
    [InlineData("""{"scene": "level7", "throws": ["up"], "clearedAtFrame": 9, "timeline": []}""", "proofs/level7.json: $.throws[0]: ", "")]
    [InlineData("""[1, 2]""", "proofs/level7.json: $: ", "")]
    public void BadProof_IsNamedByFileAndPlace(string json, string starts, string mentions)
    {
        var e = Assert.Throws<ProverException>(() => Proof.Parse(json, "proofs/level7.json"));

        Assert.StartsWith(starts, e.Message);
        Assert.Contains(mentions, e.Message);
    }
}
