using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Storage;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;

namespace Ricochet.Prover;

/// <summary>
/// One play of a gunner level, set up as a headless run of it is (1/60 s frames, seed 1, a 540 x 960 screen, a fresh
/// store whose saved last level is this one, so the pistol). A shot is a press on the floor a little way toward the
/// aim, a drag further along the same line, a hold and a release; the play then runs until the shot's bullets are
/// gone or the level is over. The level has no shot limit: the prover gives it <see cref="ThrowsAllowed"/> shots.
/// </summary>
internal sealed class GunnerPlay : IHeroPlay
{
    /// <summary>Frames before the first press: the level's opening settles.</summary>
    public const int FirstPress = 12;

    /// <summary>Frames from a shot's press to its release (slow time while held).</summary>
    public const int PressToRelease = 6;

    /// <summary>Frames a shot's bullets may fly before the next shot is pressed anyway (4 s).</summary>
    public const int FlightFrames = 240;

    /// <summary>Frames after the last shot for the win test or the death panel to come.</summary>
    public const int EndFrames = 240;

    /// <summary>Floor distances from the hero of the press and of the drag's end, shortened until on screen.</summary>
    public const float PressReach = 1.5f, DragReach = 4f;

    private readonly RecordingPointer? _pointer;
    private readonly InputTimeline? _replayed;
    private readonly Player _hero;
    private readonly Camera _view;
    private readonly List<En1> _gunmen = [];
    private int _shots;

    public GunnerPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, int shots, IReadOnlyList<InputEvent>? prefix = null, long resumeAt = 0)
        : this(buildList, buildIndex, shots, new RecordingPointer(prefix))
    {
        Headless.Run((int)Math.Max(0, resumeAt - Frame));
        _shots = prefix is null ? 0 : prefix.Count(e => e.Kind == PointerEventKind.Up);
    }

    private GunnerPlay(IReadOnlyList<SceneEntry> buildList, int buildIndex, int shots, IPointerSource input)
    {
        var store = new MemoryProgressStore();
        store.SetInt(SavedKeys.LastScene, buildIndex);
        _pointer = input as RecordingPointer;
        _replayed = input as InputTimeline;
        ThrowsAllowed = shots;
        Headless = new HeadlessHost(new GameHostOptions { Store = store, Input = input, Seed = 1, Log = new EngineLog { Sink = null } });
        Headless.Open(buildList, buildIndex);
        World world = Headless.World;
        _hero = world.FindFirst<Player>() ?? throw new ProverException($"build index {buildIndex} has no gunner");
        _view = Headless.Host.MainCamera ?? throw new ProverException($"build index {buildIndex} has no main camera");
        world.FindAll(_gunmen, includeInactive: true);
    }

    /// <summary>A play of <paramref name="timeline"/> as a headless run with that `--input` file plays it.</summary>
    public static GunnerPlay Replaying(IReadOnlyList<SceneEntry> buildList, int buildIndex, InputTimeline timeline) =>
        new(buildList, buildIndex, 0, timeline);

    public HeadlessHost Headless { get; }

    public long Frame => Headless.Host.Clock.FrameCount;

    public IReadOnlyList<InputEvent> Events => _pointer?.Events ?? _replayed!.Events;

    public int ThrowsAllowed { get; }

    /// <summary>The win test has passed: the stars show.</summary>
    public bool Cleared => _hero.finished;

    /// <summary>The death panel is up.</summary>
    public bool Failed => _hero.onceD;

    public bool HeroDied => _hero.ar is { dead: true };

    public bool Ended => Cleared || Failed || HeroDied;

    /// <summary>The level waits for its first press from its first frame on; the opening is given a few frames.</summary>
    public bool WaitForPrompt()
    {
        Headless.Run(FirstPress);
        return !Ended;
    }

    public PlayOutcome Throw(float degrees)
    {
        RecordingPointer pointer = _pointer ?? throw new InvalidOperationException("a replayed play takes no new shots");
        long press = Frame + 1;
        (Vector2 from, Vector2 to) = Drag(degrees);
        pointer.Add(new InputEvent(press, PointerEventKind.Down, from.X, from.Y));
        pointer.Add(new InputEvent(press + 1, PointerEventKind.Move, to.X, to.Y));
        pointer.Add(new InputEvent(press + PressToRelease, PointerEventKind.Up, null, null));
        _shots++;

        Headless.Run(PressToRelease + 1);
        // A bullet still bouncing after the flight allowance does not hold the play up: the next shot goes anyway.
        Headless.RunUntil(() => Ended || !BulletsFlying(), FlightFrames);
        if (!Ended && (_shots >= ThrowsAllowed || Kills == _gunmen.Count))
        {
            // The last shot, or the last gunman down: the tally and the win test take a few frames to follow his
            // body, and a bullet of a gunman may still be on its way.
            Headless.RunUntil(() => Ended, EndFrames);
        }

        return Outcome();
    }

    public PlayOutcome Outcome(bool stuck = false)
    {
        Vector3 at = _hero.Transform.Position;
        return new PlayOutcome
        {
            Cleared = Cleared,
            Failed = Failed,
            HeroDied = HeroDied,
            Stuck = stuck,
            Kills = Kills,
            Foes = _gunmen.Count,
            Health = _hero.healthBar?.currentHealth ?? 0f,
            ThrowsUsed = _shots,
            ThrowsAllowed = ThrowsAllowed,
            HeroX = at.X,
            HeroZ = at.Z,
            Frame = Frame,
        };
    }

    /// <summary>Gunmen whose bodies have died.</summary>
    public int Kills => _gunmen.Count(g => g.ar is { dead: true });

    public float NaiveAim(NaiveStrategy strategy) => strategy switch
    {
        NaiveStrategy.NearestEnemy => NearestEnemyAngle(),
        _ => throw new ArgumentOutOfRangeException(nameof(strategy), strategy, "not a gunner strategy"),
    };

    /// <summary>Straight at the nearest gunman still alive (his head, which his body carries as it falls); 90 when none is.</summary>
    public float NearestEnemyAngle()
    {
        Vector3 at = _hero.Transform.Position;
        float best = float.PositiveInfinity, angle = 90f;
        foreach (En1 g in _gunmen)
        {
            if (g.ar is { dead: true } || !g.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector3 p = g.head?.Position ?? g.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
            if (d < best)
            {
                best = d;
                angle = MathF.Round(ThrowInput.AngleOf(p.X - at.X, p.Z - at.Z), 2);
            }
        }

        return angle;
    }

    /// <summary>The hero's bullets still in the level.</summary>
    private bool BulletsFlying()
    {
        foreach (GameObject go in Headless.World.Objects)
        {
            if (go.Tag == "BulletP" && go.Parent is null && !go.IsDestroyPending && !go.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The press and the drag's end of a shot toward <paramref name="degrees"/>: floor points on one line from the hero, seen as the camera stands now.</summary>
    private (Vector2 From, Vector2 To) Drag(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
        for (float scale = 1f; ; scale *= 0.7f)
        {
            Vector2 from = Screen(dir, PressReach * scale), to = Screen(dir, DragReach * scale);
            if (OnScreen(from) && OnScreen(to) || scale < 0.05f)
            {
                return (from, to);
            }
        }
    }

    private Vector2 Screen(Vector3 dir, float reach)
    {
        Vector3 at = _hero.Transform.Position + dir * reach;
        // Onto the surface the finger's ray meets, so the aim line from the hero keeps its direction.
        if (Headless.Host.Physics.Raycast(at + Vector3.UnitY * 20f, -Vector3.UnitY, out RaycastHit hit, 40f, _hero.PointLayer, QueryTriggers.Ignore))
        {
            at = hit.Point;
        }

        Vector3 s = _view.WorldToScreenPoint(at);
        return new Vector2(MathF.Round(s.X, 1), MathF.Round(s.Y, 1));
    }

    private bool OnScreen(Vector2 p) => p.X >= 4f && p.X <= _view.PixelWidth - 4f && p.Y >= 4f && p.Y <= _view.PixelHeight - 4f;
}
