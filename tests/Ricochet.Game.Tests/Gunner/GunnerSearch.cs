using System.Globalization;
using Ricochet.Engine.Input;
using Ricochet.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>
/// Records the gunner timelines under Gunner/Timelines: finds the shots of a level by trying aims headless. The game
/// is deterministic, so each candidate is replayed from the level's start with the shots chosen so far; the first aim
/// (in steps of <see cref="Step"/> degrees, nearest straight ahead first) that kills one more gunman while the hero
/// lives is kept, shot by shot. Run with RICOCHET_GUNNER_SEARCH=N (build index), RICOCHET_GUNNER_WEAPON=W (saved
/// weapon, default 0), RICOCHET_AIM_OUT=folder:
/// <c>RICOCHET_GUNNER_SEARCH=23 dotnet test tests/Ricochet.Game.Tests --filter GunnerSearch</c>.
/// </summary>
public sealed class GunnerSearch(ITestOutputHelper output)
{
    public const string LevelVariable = "RICOCHET_GUNNER_SEARCH";

    /// <summary>Frames the finger is held for each shot, and frames let pass after a kill before the next press.</summary>
    public const int HoldFrames = 6;
    public const int Settle = 2;

    private const float Step = 0.5f;
    private const int FirstPress = 12;
    private const int Flight = 120;

    [RunWhenSet(LevelVariable, "records a gunner level's timeline")]
    public void RecordATimeline()
    {
        int level = int.Parse(Environment.GetEnvironmentVariable(LevelVariable)!, CultureInfo.InvariantCulture);
        int weapon = int.Parse(Environment.GetEnvironmentVariable("RICOCHET_GUNNER_WEAPON") ?? "0", CultureInfo.InvariantCulture);
        string folder = Environment.GetEnvironmentVariable("RICOCHET_AIM_OUT") ?? Path.GetTempPath();

        var events = new List<InputEvent>();
        var aims = new List<float>();
        long press = FirstPress;
        int kills = 0;
        while (true)
        {
            (float Aim, long Next, int Kills, bool Won)? found = null;
            foreach (float aim in Aims())
            {
                var (next, k, won, lost) = Try(level, weapon, events, press, aim);
                if (k > kills && !lost)
                {
                    found = (aim, next, k, won);
                    break;
                }
            }

            Assert.True(found is not null, $"no aim kills gunman {kills + 1} of level {level} (shots so far {string.Join(", ", aims)})");
            aims.Add(found.Value.Aim);
            events.AddRange(Shot(level, weapon, events, press, found.Value.Aim));
            output.WriteLine($"shot {aims.Count}: {found.Value.Aim} degrees at frame {press}, kills {found.Value.Kills}");
            kills = found.Value.Kills;
            press = found.Value.Next;
            if (found.Value.Won)
            {
                break;
            }
        }

        string name = $"level{level}-w{weapon}-clear.json";
        string comment = $"Build index {level}, weapon {weapon}: {aims.Count} shots that win it (aims {string.Join(", ", aims)} degrees; 0 is +x, 90 straight ahead).";
        File.WriteAllText(Path.Combine(folder, name), Throws.ToJson(events, comment));
        output.WriteLine(name);
    }

    /// <summary>Straight ahead first, then ever wider either way.</summary>
    private static IEnumerable<float> Aims()
    {
        yield return 90f;
        for (float d = Step; d < 180f; d += Step)
        {
            yield return 90f - d;
            yield return 90f + d;
        }
    }

    /// <summary>Plays the prefix and one more shot at <paramref name="press"/>; the frame after its outcome, kills, won, lost.</summary>
    private static (long Next, int Kills, bool Won, bool Lost) Try(int level, int weapon, List<InputEvent> prefix, long press, float aim)
    {
        var events = new List<InputEvent>(prefix);
        events.AddRange(Shot(level, weapon, prefix, press, aim));
        var run = new GunnerLevelRun(level, events, weapon);
        int before = -1;
        run.Headless.Run((int)(press + HoldFrames + 1));
        before = run.Kills;
        for (int i = 0; i < Flight && !run.Over; i++)
        {
            run.Headless.Step();
            if (run.Kills > before)
            {
                break;
            }
        }

        run.Headless.Run(Settle);
        return (run.Frame + 1, run.Kills, run.Won, run.Lost);
    }

    /// <summary>A press at the screen point of <paramref name="aim"/> as the camera stands at the press frame, held, then released.</summary>
    private static IEnumerable<InputEvent> Shot(int level, int weapon, List<InputEvent> prefix, long press, float aim)
    {
        var probe = new GunnerLevelRun(level, prefix, weapon);
        probe.Headless.Run((int)press - 1);
        System.Numerics.Vector2 at = probe.ScreenToward(aim);
        return
        [
            new InputEvent(press, PointerEventKind.Down, at.X, at.Y),
            new InputEvent(press + HoldFrames, PointerEventKind.Up, null, null),
        ];
    }
}
