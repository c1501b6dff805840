using System.Numerics;
using Ricochet.Engine.Content;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Input;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Storage;
using Ricochet.Game.Gunner;
using Ricochet.Game.Progress;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>
/// A shipped gunner level played headless as `ricochet --headless --scene N --input FILE` plays it (1/60 s frames,
/// seed 1, a 540 x 960 screen), with a fresh store whose saved last level is N and whose saved weapon is
/// <paramref name="weapon"/>.
/// </summary>
internal sealed class GunnerLevelRun
{
    private static readonly Lazy<ContentLibrary> Content = new(() =>
    {
        ContentLibrary library = GameScenes.LoadContent();
        library.ThrowIfErrors();
        return library;
    });

    public GunnerLevelRun(int buildIndex, IEnumerable<InputEvent>? timeline = null, int weapon = 0)
    {
        Store = new MemoryProgressStore();
        Store.SetInt(SavedKeys.LastScene, buildIndex);
        Store.SetInt(SavedKeys.Weapon, weapon);
        Log = new EngineLog { Sink = null };
        InputTimeline? input = timeline is null ? null : new InputTimeline(timeline);
        Headless = new HeadlessHost(new GameHostOptions { Store = Store, Input = input, Seed = 1, Log = Log });
        Headless.Open(Content.Value.BuildList, buildIndex);
    }

    public HeadlessHost Headless { get; }

    public MemoryProgressStore Store { get; }

    public EngineLog Log { get; }

    public GameHost Host => Headless.Host;

    public Player Hero => Host.World.FindFirst<Player>()!;

    public long Frame => Host.Clock.FrameCount;

    /// <summary>The win test has passed.</summary>
    public bool Won => Hero.finished;

    /// <summary>The hero's body died and the death panel is up.</summary>
    public bool Lost => Hero.onceD;

    public bool Over => Won || Lost;

    /// <summary>Gunmen whose bodies have died.</summary>
    public int Kills
    {
        get
        {
            var gunmen = new List<En1>();
            Host.World.FindAll(gunmen, includeInactive: true);
            return gunmen.Count(g => g.ar is { dead: true });
        }
    }

    public string Problems => $"{Host.Callbacks.ErrorCount} callback error(s)\n" + string.Join("\n", Log.Lines);

    public bool RunToTheEnd(int maxFrames) => Headless.RunUntil(() => Over, maxFrames);

    /// <summary>Where the floor point at <paramref name="degrees"/> (0 is +x, 90 is +z), 3 units from the hero, is on screen now.</summary>
    public Vector2 ScreenToward(float degrees)
    {
        Vector3 at = Hero.Transform.Position;
        float r = degrees * MathF.PI / 180f;
        Vector3 floor = new(at.X + 3f * MathF.Cos(r), at.Y, at.Z + 3f * MathF.Sin(r));
        Vector3 s = Host.MainCamera!.WorldToScreenPoint(floor);
        return new Vector2(MathF.Round(s.X, 1), MathF.Round(s.Y, 1));
    }

    /// <summary>Reads a timeline file copied beside the tests.</summary>
    public static InputTimeline Load(string name) =>
        InputTimeline.Load(Path.Combine(AppContext.BaseDirectory, "Gunner", "Timelines", name));
}
