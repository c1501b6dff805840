using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Gunner;

namespace Ricochet.Prover;

/// <summary>
/// One play of a level in a headless host, as the prover drives it: one throw or shot at a time toward a screen
/// angle, every event recorded. Each hero plays behind this seam; the search and the measures know only it.
/// </summary>
internal interface IHeroPlay
{
    HeadlessHost Headless { get; }

    long Frame { get; }

    /// <summary>Every event played so far.</summary>
    IReadOnlyList<InputEvent> Events { get; }

    /// <summary>A panel is up or the hero is dead.</summary>
    bool Ended { get; }

    /// <summary>Throws (or shots) the play allows.</summary>
    int ThrowsAllowed { get; }

    /// <summary>Runs until the level waits for its first touch; false if it never did.</summary>
    bool WaitForPrompt();

    /// <summary>One throw or shot toward screen angle <paramref name="degrees"/> (0 right, 90 up), run until it has run its course.</summary>
    PlayOutcome Throw(float degrees);

    /// <summary>The state of the play now.</summary>
    PlayOutcome Outcome(bool stuck = false);

    /// <summary>The aim <paramref name="strategy"/> takes for the next throw.</summary>
    float NaiveAim(NaiveStrategy strategy);
}

/// <summary>Which hero a level is played with, told from what the level holds.</summary>
internal enum LevelKind
{
    /// <summary>A live chakram hero: throws the blade, a throw limit of his own.</summary>
    Chakram,

    /// <summary>The seated gunner: press, drag to aim, release to fire; no limit, the level declares a shot budget.</summary>
    Gunner,

    /// <summary>The blade-throwing hero: throws a blade and teleports to it; no limit, the level declares a throw budget.</summary>
    BladeHero,
}

internal static class LevelKinds
{
    /// <summary>The kind of build index <paramref name="buildIndex"/>, from a look at its opened scene.</summary>
    public static LevelKind Of(IReadOnlyList<SceneEntry> buildList, int buildIndex)
    {
        var headless = new HeadlessHost(new GameHostOptions { Store = new Engine.Storage.MemoryProgressStore(), Seed = 1, Log = new EngineLog { Sink = null } });
        headless.Open(buildList, buildIndex);
        World world = headless.World;
        // A gunner level keeps an asleep chakram hero for the camera rig; only an active one makes a chakram level.
        return world.FindFirst<Chakram>() is not null ? LevelKind.Chakram
            : world.FindFirst<Player>() is not null ? LevelKind.Gunner
            : BladeHeroPlay.Plays(world) ? LevelKind.BladeHero
            : throw new ProverException($"build index {buildIndex} has no chakram hero, gunner or blade-throwing hero; the prover plays those three");
    }

    /// <summary>A fresh play of a level of this kind, standing where <paramref name="prefix"/> left it at frame <paramref name="resumeAt"/>.</summary>
    public static IHeroPlay Open(this LevelKind kind, IReadOnlyList<SceneEntry> buildList, int buildIndex, int shots,
        IReadOnlyList<InputEvent> prefix, long resumeAt) => kind switch
    {
        LevelKind.Gunner => new GunnerPlay(buildList, buildIndex, shots, prefix, resumeAt),
        LevelKind.BladeHero => new BladeHeroPlay(buildList, buildIndex, shots, prefix, resumeAt),
        _ => new LevelPlay(buildList, buildIndex, prefix, resumeAt),
    };

    /// <summary>A play of <paramref name="timeline"/> as a headless run with that `--input` file plays it.</summary>
    public static IHeroPlay Replaying(this LevelKind kind, IReadOnlyList<SceneEntry> buildList, int buildIndex, InputTimeline timeline, int budget = int.MaxValue) => kind switch
    {
        LevelKind.Gunner => GunnerPlay.Replaying(buildList, buildIndex, timeline),
        LevelKind.BladeHero => BladeHeroPlay.Replaying(buildList, buildIndex, budget, timeline),
        _ => LevelPlay.Replaying(buildList, buildIndex, timeline),
    };

    /// <summary>The naive strategies of a kind.</summary>
    public static NaiveStrategy[] Naive(this LevelKind kind) => kind switch
    {
        LevelKind.Gunner => [NaiveStrategy.NearestEnemy],
        _ => [NaiveStrategy.NearestWall, NaiveStrategy.Down, NaiveStrategy.Ahead],
    };
}
