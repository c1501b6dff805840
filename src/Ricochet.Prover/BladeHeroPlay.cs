using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Arena;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;

namespace Ricochet.Prover;

/// <summary>
/// One play of a blade-throwing hero's level, set up as <see cref="LevelPlay"/> sets up a chakram level. The hero throws
/// without a limit, so a play gets the level's declared budget of throws (its difficulty's "throws"). Each throw is
/// pressed on the frame after the hero has his blade back in hand: after the teleport that ends the one before.
/// </summary>
internal sealed class BladeHeroPlay : IHeroPlay
{
    /// <summary>Frames a thrown blade may fly before the hero must have teleported to it (15 s).</summary>
    public const int FlightFrames = 900;

    /// <summary>Frames after the last throw for the clear to come (a burning fuse, a foe still falling).</summary>
    public const int EndFrames = 240;

    private readonly RecordingPointer? _pointer;
    private readonly InputTimeline? _replayed;
    private readonly PlayerN _hero;
    private readonly Button _ui;
    private readonly List<M1_En> _walkers = [];
    private int _throws;

    /// <summary>Opens the level with <paramref name="budget"/> throws; with <paramref name="prefix"/>, replays those events up to <paramref name="resumeAt"/>.</summary>
    public BladeHeroPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, int budget, IReadOnlyList<InputEvent>? prefix = null, long resumeAt = 0)
        : this(buildList, buildIndex, budget, new RecordingPointer(prefix))
    {
        Headless.Run((int)Math.Max(0, resumeAt - Frame));
        // Throws already in the prefix count against the budget.
        _throws = prefix?.Count(e => e.Kind == PointerEventKind.Up) ?? 0;
    }

    private BladeHeroPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, int budget, IPointerSource input)
    {
        if (budget < 1)
        {
            throw new ProverException($"build index {buildIndex}: a blade-throwing hero's level needs a throw budget (\"throws\" in its difficulty)");
        }

        ThrowsAllowed = budget;
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, buildIndex);
        Store = store;
        Log = new EngineLog { Sink = null };
        _pointer = input as RecordingPointer;
        _replayed = input as InputTimeline;
        Headless = new HeadlessHost(new GameHostOptions { Store = store, Input = input, Seed = 1, Log = Log });
        Headless.Open(buildList, buildIndex);
        World world = Headless.World;
        _hero = world.FindFirst<PlayerN>() ?? throw new ProverException($"build index {buildIndex} has no blade-throwing hero");
        _ui = world.FindFirst<Button>() ?? throw new ProverException($"build index {buildIndex} has no level controller");
        world.FindAll(_walkers, includeInactive: true);
    }

    /// <summary>A play of <paramref name="timeline"/> as a headless run with that `--input` file plays it.</summary>
    public static BladeHeroPlay Replaying(IReadOnlyList<SceneEntry> buildList, int buildIndex, int budget, InputTimeline timeline) =>
        new(buildList, buildIndex, budget, timeline);

    /// <summary>True when the level at <paramref name="world"/> is played by the blade-throwing hero.</summary>
    public static bool Plays(World world) => world.FindFirst<PlayerN>() is not null;

    public HeadlessHost Headless { get; }

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public PlayerN Hero => _hero;

    public long Frame => Headless.Host.Clock.FrameCount;

    public IReadOnlyList<InputEvent> Events => _pointer?.Events ?? _replayed!.Events;

    public bool Cleared => _ui.endUI!.ActiveSelf;

    public bool Failed => _ui.deadUI!.ActiveSelf;

    /// <summary>The level's declared budget.</summary>
    public int ThrowsAllowed { get; }

    public int ThrowsUsed => _throws;

    public bool WaitForPrompt() => Headless.RunUntil(() => _ui.beginTouch!.ActiveInHierarchy, LevelPlay.PromptFrames);

    public Vector3 HeroPosition => _hero.Transform.Position;

    /// <summary>A panel is up or the hero is dead.</summary>
    public bool Ended => Cleared || Failed || _hero.death;

    /// <summary>
    /// Throws toward screen angle <paramref name="degrees"/>, pressed on the next frame, and runs until the hero has
    /// teleported to the blade (by its timer), died or the level is over; after the last throw, until a panel comes.
    /// </summary>
    public PlayOutcome Throw(float degrees)
    {
        RecordingPointer pointer = _pointer ?? throw new InvalidOperationException("a replayed play takes no new throws");
        long press = Frame + 1;
        foreach (InputEvent e in ThrowInput.At(press, degrees, first: _throws == 0))
        {
            pointer.Add(e);
        }

        _throws++;
        Headless.Run(ThrowInput.PressToRelease + 1);
        bool settled = Headless.RunUntil(() => Ended || (!_hero.fly && !_hero.connect), FlightFrames);
        if (settled && !Ended && _throws >= ThrowsAllowed)
        {
            // Out of budget: the level is lost unless what is under way clears it.
            Headless.RunUntil(() => Ended, EndFrames);
        }

        return Outcome(stuck: !settled);
    }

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
            // Out of budget with foes standing counts as failed, as the chakram hero's last throw does.
            Failed = Failed || (!Cleared && !_hero.death && _throws >= ThrowsAllowed && !stuck),
            HeroDied = _hero.death,
            Stuck = stuck,
            Kills = (int)_hero.counter,
            Foes = (int)_hero.enNumber,
            BigDamage = big,
            Health = _hero.healthBar?.currentHealth ?? 0f,
            ThrowsUsed = _throws,
            ThrowsAllowed = ThrowsAllowed,
            HeroX = HeroPosition.X,
            HeroZ = HeroPosition.Z,
            Frame = Frame,
        };
    }

    /// <summary>The aim <paramref name="strategy"/> takes for the next throw: the chakram hero's no-aim throws.</summary>
    public float NaiveAim(NaiveStrategy strategy) => strategy switch
    {
        NaiveStrategy.NearestWall => NearestWallAngle(),
        NaiveStrategy.Down => -90f,
        NaiveStrategy.Ahead => 90f,
        _ => throw new ArgumentOutOfRangeException(nameof(strategy), strategy, "not a blade-throwing hero's strategy"),
    };

    /// <summary>The screen angle toward the nearest wall from where the hero stands, at the blade's flight height.</summary>
    public float NearestWallAngle()
    {
        PhysicsWorld physics = Headless.Host.Physics;
        Vector3 at = HeroPosition;
        var from = new Vector3(at.X, PlayerN.ThrowHeight, at.Z);
        float best = float.PositiveInfinity, angle = 0f;
        for (int a = 0; a < 360; a++)
        {
            float r = a * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            if (physics.Raycast(from, dir, out RaycastHit hit, 100f, _hero.ignore, QueryTriggers.Ignore)
                && hit.GameObject.Tag is "Floor" or "FloorIn" && hit.Distance < best)
            {
                best = hit.Distance;
                angle = a;
            }
        }

        return angle;
    }
}
