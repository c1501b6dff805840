namespace Ricochet.Prover;

/// <summary>Where a play stands after a throw has run its course.</summary>
internal readonly record struct PlayOutcome
{
    /// <summary>The level-cleared panel is up.</summary>
    public bool Cleared { get; init; }

    /// <summary>The level-failed panel is up.</summary>
    public bool Failed { get; init; }

    public bool HeroDied { get; init; }

    /// <summary>The play stalled: the hero never re-formed nor did a panel come within the frames allowed.</summary>
    public bool Stuck { get; init; }

    public int Kills { get; init; }

    public int Foes { get; init; }

    /// <summary>Cuts landed on big walkers that still stand.</summary>
    public float BigDamage { get; init; }

    public float Health { get; init; }

    public int ThrowsUsed { get; init; }

    public int ThrowsAllowed { get; init; }

    /// <summary>Where the hero stands on the floor (world x and z).</summary>
    public float HeroX { get; init; }

    public float HeroZ { get; init; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; init; }

    /// <summary>No further throw can be made.</summary>
    public bool Over => Cleared || Failed || HeroDied || Stuck || ThrowsUsed >= ThrowsAllowed;

    /// <summary>How far the play got, for ranking partial plays: kills first, then wounds, then life and speed.</summary>
    public double Score => Kills * 1e4 + BigDamage * 1e3 + (HeroDied ? 0 : 500) + Health * 10 - Frame * 0.01;
}
