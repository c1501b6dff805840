/*
 * Checks what happens when a script needs a reference that the scene left unset. The scene has a
 * fully wired Lookout on Gate, one on Tower without lamp and post, and a Bellman that calls into
 * Tower's. The scripts count their progress before and after each Need, so the counters show where
 * a callback stopped and that later frames still ran.
 */
using Ricochet.Engine.Scene;
using Ricochet.Engine.Tests.Content;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Tests.Hosting;

public sealed class MissingReferenceTests
{
    [Fact]
    public void UnsetReference_EndsTheCallbackWithOneLineNamingIt_AndTheFrameGoesOn()
    {
        var h = ContentFixture.Open(ContentFixture.Scene("""
            { "name": "Tower", "components": [ { "type": "Lookout", "partner": { "ref": "." } } ] },
            { "name": "Gate", "components": [ { "type": "Lookout", "lamp": { "ref": "Lamp" }, "partner": { "ref": "." }, "post": { "ref": "Lamp" } } ] },
            { "name": "Lamp" },
            { "name": "Bellman", "components": [ { "type": "Bellman", "lookout": { "ref": "Tower" } } ] }
            """));
        h.Run(5);

        Lookout tower = ContentFixture.At(h, "Tower").GetComponent<Lookout>()!;
        Lookout gate = ContentFixture.At(h, "Gate").GetComponent<Lookout>()!;
        // Tower counts its frame and then stops at the lamp, five times over. Its routine runs
        // once, fails on resuming and is not resumed again. Gate posts 4 times in 5 frames because
        // the first pass only reaches the yield.
        Assert.Equal((5, 0, 1, 0), (tower.frames, tower.lampsLit, tower.watches, tower.posted));
        Assert.Equal((5, 5, 5, 4), (gate.frames, gate.lampsLit, gate.watches, gate.posted));
        Assert.Equal(
            [
                "error: Tower: Lookout.OnFrame stopped: missing reference 'lamp'",
                "error: Bellman: Bellman.OnFrame stopped: missing reference 'lamp' of Lookout on 'Tower'",
                "error: Tower: Lookout.routine Watch stopped: missing reference 'partner.post'",
            ],
            h.Host.Log.Lines);
        // Five failures from Tower's OnFrame, five from Bellman's and one from the routine make
        // 11, while the log holds one line for each of the three places.
        Assert.Equal(11, h.Host.Callbacks.ErrorCount);
    }
}

#pragma warning disable CS0649 // set by the loader through reflection

/// <summary>Relies on a lamp and a post the level is meant to set; counts how far each callback got.</summary>
internal sealed class Lookout : Script
{
    public GameObject? lamp;
    public Lookout? partner;
    public Transform? post;
    public int frames;
    public int lampsLit;
    public int watches;
    public int posted;

    protected internal override void OnStart() => StartRoutine(Watch());

    protected internal override void OnFrame()
    {
        frames++;
        Need(lamp).SetActive(true);
        lampsLit++;
    }

    /// <summary>
    /// When Bellman calls this, the error names Bellman's callback but places the missing lamp on
    /// the Lookout's object.
    /// </summary>
    public void Ring() => Need(lamp).SetActive(false);

    private IEnumerator<Wait> Watch()
    {
        while (true)
        {
            watches++;
            yield return Wait.NextFrame;
            // The inner Need checks partner and the outer one its post, so the message carries the
            // whole path "partner.post".
            Need(Need(partner).post).LocalPosition = default;
            posted++;
        }
    }
}

/// <summary>Rings a lookout's lamp each frame: the reference it lacks belongs to the lookout.</summary>
internal sealed class Bellman : Script
{
    public Lookout? lookout;

    protected internal override void OnFrame() => Need(lookout).Ring();
}
