using Ricochet.Engine.Input;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Tests.Levels;

namespace Ricochet.Game.Tests.BladeHero;

/// <summary>A blade-throwing hero's level played headless, as <see cref="LevelRun"/> plays a chakram level.</summary>
internal sealed class BladeRun
{
    public BladeRun(int buildIndex, IEnumerable<InputEvent>? timeline = null) => Level = new LevelRun(buildIndex, timeline);

    public LevelRun Level { get; }

    public PlayerN Hero => Level.Host.World.FindFirst<PlayerN>()!;

    /// <summary>Waits for the begin prompt and touches it.</summary>
    public void Begin()
    {
        Assert.True(Level.Headless.RunUntil(() => Level.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        Level.Headless.Input.Press(Throws.FirstX, Throws.FirstY);
        Level.Headless.Step();
        Level.Headless.Input.Release();
        Level.Headless.Step();
        Assert.False(Hero.stop, "touching the prompt did not begin the level");
    }

    /// <summary>Presses, drags toward screen angle <paramref name="degrees"/> and releases: one throw.</summary>
    public void Throw(float degrees)
    {
        foreach (InputEvent e in Throws.At(0, degrees, first: false))
        {
            if (e.Kind == PointerEventKind.Down)
            {
                Level.Headless.Input.Press(e.X!.Value, e.Y!.Value);
            }
            else if (e.Kind == PointerEventKind.Move)
            {
                Level.Headless.Input.MoveTo(e.X!.Value, e.Y!.Value);
            }
            else
            {
                Level.Headless.Input.Release();
            }

            Level.Headless.Step();
        }
    }

    /// <summary>A touch and release: teleports to a blade in flight.</summary>
    public void Tap()
    {
        Level.Headless.Input.Press(Throws.LaterX, Throws.LaterY);
        Level.Headless.Step();
        Level.Headless.Input.Release();
        Level.Headless.Step();
    }
}
