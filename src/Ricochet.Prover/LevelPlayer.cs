using Ricochet.Engine.Input;
using Ricochet.Engine.Scene;

namespace Ricochet.Prover;

/// <summary>
/// Plays one level as often as the prover asks: each play starts a fresh host from the level's start and replays
/// the throws chosen so far (the game is deterministic, so a replay reaches the same state). Plays run one after the
/// other, or on <see cref="Jobs"/> threads at once, each in a host of its own. Which hero plays is told from the
/// level (<see cref="Kind"/>); a gunner level, having no shot limit, is given <c>shots</c> from its band.
/// </summary>
internal sealed class LevelPlayer
{
    private readonly IReadOnlyList<SceneEntry> _buildList;
    private long _frames;
    private int _plays;

    private readonly int _shots;

    public LevelPlayer(IReadOnlyList<SceneEntry> buildList, int buildIndex, int jobs = 1, int? shots = null, int? throws = null)
    {
        _buildList = buildList;
        BuildIndex = buildIndex;
        Jobs = Math.Max(1, jobs);
        Kind = LevelKinds.Of(buildList, buildIndex);
        if (Kind == LevelKind.Gunner)
        {
            _shots = shots ?? throw new ProverException("a gunner level has no shot limit: its band declares a shot budget for the prover "
                + "(\"shots\": 6 in its \"difficulty\")");
        }
        else if (Kind == LevelKind.BladeHero)
        {
            _shots = throws ?? throw new ProverException("the blade-throwing hero has no throw limit: his level's band declares a throw budget for the prover "
                + "(\"throws\": 8 in its \"difficulty\")");
        }

        IHeroPlay opening = Open([], 0);
        if (!opening.WaitForPrompt())
        {
            throw new ProverException(Kind == LevelKind.Gunner
                ? $"build index {buildIndex}: the level was over before its first shot"
                : $"build index {buildIndex}: the touch-to-begin prompt never showed within {LevelPlay.PromptFrames} frames");
        }

        Start = new PlayLine([], [], opening.Outcome());
        Count(opening);
    }

    public int BuildIndex { get; }

    public int Jobs { get; }

    public LevelKind Kind { get; }

    /// <summary>The ways of playing this level's hero without aiming.</summary>
    public NaiveStrategy[] Naive => Kind.Naive();

    /// <summary>The level waiting for its first touch.</summary>
    public PlayLine Start { get; }

    /// <summary>Throws the level allows.</summary>
    public int ThrowsAllowed => Start.Outcome.ThrowsAllowed;

    /// <summary>Frames run by every play so far.</summary>
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>Plays started so far.</summary>
    public int Plays => Volatile.Read(ref _plays);

    /// <summary>A fresh play standing where <paramref name="line"/> left the level.</summary>
    public IHeroPlay Resume(PlayLine line) => Open(line.Events, line.ResumeAt);

    private IHeroPlay Open(IReadOnlyList<InputEvent> prefix, long resumeAt) => Kind.Open(_buildList, BuildIndex, _shots, prefix, resumeAt);

    /// <summary>One more throw after <paramref name="line"/>.</summary>
    public PlayLine Extend(PlayLine line, float degrees)
    {
        IHeroPlay play = Resume(line);
        PlayOutcome outcome = play.Throw(degrees);
        Count(play);
        return new PlayLine([.. line.Angles, degrees], [.. play.Events], outcome);
    }

    /// <summary>Plays from the start until the level is over, each throw aimed by <paramref name="aim"/> (the play, the throw's index).</summary>
    public PlayLine PlayOut(Func<IHeroPlay, int, float> aim)
    {
        IHeroPlay play = Resume(Start);
        var angles = new List<float>();
        PlayOutcome outcome = play.Outcome();
        while (!outcome.Over)
        {
            float a = aim(play, angles.Count);
            angles.Add(a);
            outcome = play.Throw(a);
        }

        Count(play);
        return new PlayLine(angles, [.. play.Events], outcome);
    }

    /// <summary>Replays <paramref name="timeline"/> from the level's start, as `--input` plays it, until a panel comes or the hero dies.</summary>
    public PlayOutcome Replay(InputTimeline timeline, int maxFrames)
    {
        IHeroPlay play = Kind.Replaying(_buildList, BuildIndex, timeline, Kind == LevelKind.BladeHero ? _shots : int.MaxValue);
        play.Headless.RunUntil(() => play.Ended, maxFrames);
        Count(play);
        return play.Outcome();
    }

    /// <summary><paramref name="work"/> for 0 to <paramref name="count"/> - 1, on up to <see cref="Jobs"/> threads; results in index order.</summary>
    public T[] Map<T>(int count, Func<int, T> work)
    {
        var results = new T[count];
        if (Jobs == 1)
        {
            for (int i = 0; i < count; i++)
            {
                results[i] = work(i);
            }
        }
        else
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Jobs }, i => results[i] = work(i));
        }

        return results;
    }

    private void Count(IHeroPlay play)
    {
        Interlocked.Add(ref _frames, play.Frame);
        Interlocked.Increment(ref _plays);
    }
}
