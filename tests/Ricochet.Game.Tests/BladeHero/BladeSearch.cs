using Ricochet.Engine.Input;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.BladeHero;

/// <summary>
/// Finds a line of throws that clears a blade-throwing hero's level by trying drag directions headless, throw by throw,
/// keeping a beam of the best few partial lines (kills first, then the hero's health). Each throw is pressed once the
/// automatic teleport of the one before has come. The clears under Levels/Timelines for build indices 18 to 21 were
/// found this way: take <c>Clear(level, budget)</c> and write <c>Throws.ToJson(line.Events, comment)</c>.
/// </summary>
internal static class BladeSearch
{
    /// <summary>Frames after a release before the next press: the automatic teleport (laser ÷ speed) and a breath.</summary>
    public const int ThrowGap = 48;

    public sealed record Line(IReadOnlyList<float> Angles, IReadOnlyList<InputEvent> Events, long NextPress, double Score, bool Cleared, bool Failed);

    public static Line? Clear(int level, int budget, float angleStep = 10f, int beamWidth = 3)
    {
        var opening = new BladeRun(level);
        Assert.True(opening.Level.Headless.RunUntil(() => opening.Level.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        var beam = new List<Line> { new([], [], opening.Level.Frame + 1, 0, false, false) };
        for (int depth = 0; depth < budget; depth++)
        {
            var children = new List<Line>();
            foreach (Line parent in beam)
            {
                for (float a = 0f; a < 360f; a += angleStep)
                {
                    Line child = Try(level, parent, a);
                    if (child.Cleared)
                    {
                        return child;
                    }

                    children.Add(child);
                }
            }

            children.Sort((x, y) => y.Score.CompareTo(x.Score));
            beam = [.. children.Where(n => !n.Failed).Take(beamWidth)];
            if (beam.Count == 0)
            {
                return null;
            }
        }

        return null;
    }

    public static Line Try(int level, Line parent, float angle)
    {
        var events = new List<InputEvent>(parent.Events);
        events.AddRange(Throws.At(parent.NextPress, angle, first: parent.Angles.Count == 0));
        long next = parent.NextPress + 3 + ThrowGap;
        var run = new BladeRun(level, events);
        PlayerN hero = run.Hero;
        run.Level.Headless.Run((int)next);
        bool cleared = run.Level.Cleared;
        bool failed = run.Level.Failed || hero.death;
        double score = hero.counter * 100 + Need(hero.healthBar).currentHealth;
        return new Line([.. parent.Angles, angle], events, next, score, cleared, failed);
    }

    private static T Need<T>(T? value) where T : class => value ?? throw new InvalidOperationException("missing");
}
