namespace Ricochet.Prover;

/// <summary>What the prover found out about one level.</summary>
internal sealed class LevelReport(int buildIndex, string scene)
{
    public int BuildIndex { get; } = buildIndex;

    public string Scene { get; } = scene;

    public int ThrowsAllowed { get; set; }

    /// <summary>The shortest win: found this run, or the recorded proof replayed.</summary>
    public PlayLine? Win { get; set; }

    /// <summary>Where the win came from: "search", "random", "sweep", "naive" or "proof".</summary>
    public string? WinSource { get; set; }

    /// <summary>The frame the cleared panel came up when the win was replayed from its timeline.</summary>
    public long ClearedAtFrame { get; set; }

    public LevelMeasures? Measures { get; set; }

    public DifficultyBand? Band { get; set; }

    /// <summary>The proof file written this run, relative to the content folder.</summary>
    public string? Written { get; set; }

    /// <summary>Everything wrong with the level, one sentence each.</summary>
    public List<string> Problems { get; } = [];

    public double Seconds { get; set; }

    public long Frames { get; set; }

    public int Plays { get; set; }

    /// <summary>Throw candidates the search tried (0 when it did not run).</summary>
    public int SearchTried { get; set; }
}
