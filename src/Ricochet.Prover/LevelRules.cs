namespace Ricochet.Prover;

/// <summary>Where each hero's run of levels begins and which levels are boss levels, by build index.</summary>
internal static class LevelRules
{
    /// <summary>The first level of each hero: the chakram hero, the blade thrower, the gunner.</summary>
    public static readonly int[] HeroFirstLevels = [0, 18, 22];

    public static bool IsHeroFirst(int buildIndex) => Array.IndexOf(HeroFirstLevels, buildIndex) >= 0;

    /// <summary>Every eleventh level is a boss level (10, 21, 32, ...), as the level-progress bar marks them.</summary>
    public static bool IsBoss(int buildIndex) => (buildIndex + 1) % 11 == 0;

    /// <summary>The first level of the hero whose run holds <paramref name="buildIndex"/>.</summary>
    public static int RunStart(int buildIndex) => HeroFirstLevels.Last(f => f <= buildIndex);
}
