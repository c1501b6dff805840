using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Prover;

/// <summary>
/// One play of a chakram level in a headless host, set up as a headless run of that level is (fixed 1/60 s frames,
/// seed 1, a 540 x 960 screen, a fresh store whose saved last level is this one). The prover throws one throw at a
/// time, each pressed on the frame after the hero has re-formed from the one before, and every event is recorded.
/// </summary>
internal sealed class LevelPlay : IHeroPlay
{
    /// <summary>Frames the touch-to-begin prompt may take to show.</summary>
    public const int PromptFrames = 600;

    /// <summary>Frames a throw may fly before the hero must have re-formed (15 s).</summary>
    public const int FlightFrames = 900;

    /// <summary>Frames after the last throw for a panel to come (the failed one follows a second later).</summary>
    public const int EndFrames = 240;

    private readonly RecordingPointer? _pointer;
    private readonly InputTimeline? _replayed;
    private readonly Chakram _hero;
    private readonly Button _ui;
    private readonly HealthBar? _health;
    private readonly List<M1_En> _walkers = [];

    /// <summary>Opens the level; with <paramref name="prefix"/>, replays those events up to frame <paramref name="resumeAt"/>.</summary>
    public LevelPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, IReadOnlyList<InputEvent>? prefix = null, long resumeAt = 0)
        : this(buildList, buildIndex, new RecordingPointer(prefix))
    {
        Headless.Run((int)Math.Max(0, resumeAt - Frame));
    }

    private LevelPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, IPointerSource input)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, buildIndex);
        Store = store;
        Log = new EngineLog { Sink = null };
        _pointer = input as RecordingPointer;
        _replayed = input as InputTimeline;
        Headless = new HeadlessHost(new GameHostOptions { Store = store, Input = input, Seed = 1, Log = Log });
        Headless.Open(buildList, buildIndex);
        World world = Headless.World;
        _hero = world.FindFirst<Chakram>() ?? throw new ProverException($"build index {buildIndex} has no chakram hero; the prover plays chakram levels");
        _ui = world.FindFirst<Button>() ?? throw new ProverException($"build index {buildIndex} has no level controller");
        _health = world.FindFirst<HealthBar>();
        world.FindAll(_walkers, includeInactive: true);
    }

    /// <summary>A play of <paramref name="timeline"/> as a headless run with that `--input` file plays it.</summary>
    public static LevelPlay Replaying(IReadOnlyList<SceneEntry> buildList, int buildIndex, InputTimeline timeline) =>
        new(buildList, buildIndex, timeline);

    public HeadlessHost Headless { get; }

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public Chakram Hero => _hero;

    public long Frame => Headless.Host.Clock.FrameCount;

    /// <summary>Every event played so far.</summary>
    public IReadOnlyList<InputEvent> Events => _pointer?.Events ?? _replayed!.Events;

    public bool Cleared => _ui.endUI!.ActiveSelf;

    public bool Failed => _ui.deadUI!.ActiveSelf;

    /// <summary>Throws the level allows (after the loader's bonus).</summary>
    public int ThrowsAllowed => (int)_hero.chakramLimit;

    public int ThrowsUsed => _hero.chakramCounter;

    /// <summary>Runs until the touch-to-begin prompt shows; false if it never did.</summary>
    public bool WaitForPrompt() => Headless.RunUntil(() => _ui.beginTouch!.ActiveInHierarchy, PromptFrames);

    /// <summary>Where the hero stands.</summary>
    public Vector3 HeroPosition => _hero.Transform.Position;

    /// <summary>
    /// Throws toward screen angle <paramref name="degrees"/>, pressed on the next frame, and runs until the hero has
    /// re-formed, died or the level is over (after the last throw, until a panel comes).
    /// </summary>
    public PlayOutcome Throw(float degrees)
    {
        RecordingPointer pointer = _pointer ?? throw new InvalidOperationException("a replayed play takes no new throws");
        long press = Frame + 1;
        foreach (InputEvent e in ThrowInput.At(press, degrees, first: ThrowsUsed == 0))
        {
            pointer.Add(e);
        }

        Headless.Run(ThrowInput.PressToRelease + 1);
        bool settled = Headless.RunUntil(() => Ended || (!_hero.fly && _hero.vul && _hero.playerV!.ActiveSelf), FlightFrames);
        if (settled && !Ended && ThrowsUsed >= ThrowsAllowed)
        {
            // The last throw: the failed panel comes a second later, unless a burning fuse clears the level first.
            settled = Headless.RunUntil(() => Ended, EndFrames);
        }

        return Outcome(stuck: !settled);
    }

    /// <summary>The state of the play now.</summary>
    public PlayOutcome Outcome(bool stuck = false)
    {
        float big = 0f;
        foreach (M1_En w in _walkers)
        {
            if (w.big)
            {
                big += w.health - Math.Max(w.currentHealth, 0f);
            }
        }

        return new PlayOutcome
        {
            Cleared = Cleared,
            Failed = Failed,
            HeroDied = _hero.death,
            Stuck = stuck,
            Kills = (int)_hero.counter,
            Foes = (int)_hero.enNumber,
            BigDamage = big,
            Health = _health?.currentHealth ?? 0f,
            ThrowsUsed = ThrowsUsed,
            ThrowsAllowed = ThrowsAllowed,
            HeroX = HeroPosition.X,
            HeroZ = HeroPosition.Z,
            Frame = Frame,
        };
    }

    /// <summary>
    /// The screen angle toward the nearest wall from where the hero stands: rays every degree at his height against
    /// what his preview line bounces off, walls the blade counts as a bounce.
    /// </summary>
    public float NearestWallAngle()
    {
        PhysicsWorld physics = Headless.Host.Physics;
        Vector3 from = HeroPosition;
        int walls = _hero.layers;
        float best = float.PositiveInfinity, angle = 0f;
        for (int a = 0; a < 360; a++)
        {
            float r = a * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            if (physics.Raycast(from, dir, out RaycastHit hit, 100f, walls, QueryTriggers.Ignore)
                && hit.GameObject.Tag is "Floor" or "FloorIn" && hit.Distance < best)
            {
                best = hit.Distance;
                angle = a;
            }
        }

        return angle;
    }

    public float NaiveAim(NaiveStrategy strategy) => strategy switch
    {
        NaiveStrategy.NearestWall => NearestWallAngle(),
        NaiveStrategy.Down => -90f,
        NaiveStrategy.Ahead => 90f,
        _ => throw new ArgumentOutOfRangeException(nameof(strategy), strategy, "not a chakram strategy"),
    };

    /// <summary>A panel is up or the hero is dead.</summary>
    public bool Ended => Cleared || Failed || _hero.death;
}
