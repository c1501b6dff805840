namespace Ricochet.Prover;

/// <summary>What `ricochet prove` is asked to do.</summary>
public sealed record ProveOptions
{
    /// <summary>The build index to prove; null proves the whole build list.</summary>
    public int? Scene { get; init; }

    /// <summary>Replay each recorded proof instead of searching, and fail on a level whose proof no longer clears, is missing, or that is outside its band.</summary>
    public bool Check { get; init; }

    /// <summary>Print the results as JSON instead of a table.</summary>
    public bool Json { get; init; }

    /// <summary>The content folder; found as the game finds it when null.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Random plays in the clear-rate sample.</summary>
    public int Samples { get; init; } = 200;

    /// <summary>Seed of the random aims, so every run measures the same sample.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Record each win found as the level's proof (content/proofs/&lt;scene&gt;.json).</summary>
    public bool Write { get; init; }

    /// <summary>Plays run at once, each in a host of its own; 1 keeps to one core.</summary>
    public int Jobs { get; init; } = 1;

    /// <summary>Partial lines the search carries from one throw to the next.</summary>
    public int Beam { get; init; } = WinSearch.DefaultBeam;

    /// <summary>Degrees between the directions the search and the first-throw sweep try.</summary>
    public float AngleStep { get; init; } = WinSearch.DefaultStep;

    /// <summary>Random follow-ups played after each first throw of the sweep.</summary>
    public int FollowUps { get; init; } = 2;

    /// <summary>The first problem with these options, or null.</summary>
    public string? Problem() =>
        Scene is < 0 ? $"--scene {Scene}: a build index is 0 or more"
        : Samples < 0 ? $"--samples {Samples}: 0 or more"
        : Jobs < 1 ? $"--jobs {Jobs}: 1 or more"
        : Beam < 1 ? $"--beam {Beam}: 1 or more"
        : !(AngleStep is > 0f and <= 180f) ? $"--step {AngleStep}: degrees above 0, at most 180"
        : FollowUps < 0 ? $"--follow-ups {FollowUps}: 0 or more"
        : Check && Write ? "--check replays the recorded proofs; --write records new ones: use one or the other"
        : null;
}
