using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Arena;

/// <summary>
/// Releases an enemy after a random wait (3 to 21 s, then 6 to 12 s between), drawn by weight from five templates and
/// facing away from the spawner's forward direction. Delays and draws come from the game's seeded random source.
/// </summary>
public sealed class Spawner : Script
{
    public bool spawn1;
    public GameObject? spawnClone;
    /// <summary>The template of the last draw; a draw falling on a gap keeps it.</summary>
    public GameObject? randomEn;
    public GameObject? enH1;
    public GameObject? enH1B;
    public GameObject? enS1;
    public GameObject? enH2;
    public GameObject? enK1;
    private float rngTimer;
    private float rngEn;

    protected override void OnStart()
    {
        rngTimer = Random.Range(3f, 21f);
        StartRoutine(Waiter(rngTimer));
    }

    private IEnumerator<Wait> Waiter(float t)
    {
        while (true)
        {
            spawn1 = true;
            yield return Wait.ForSeconds(t);
            rngEn = Random.Range(1f, 12f);
            EnSpawner(Need(Choose(rngEn)));
            rngTimer = Random.Range(6f, 12f);
            t = rngTimer;
        }
    }

    /// <summary>
    /// Picks the template for a draw in [1, 12]: up to 4 the first walker (3/11 of the range), then the second (5/11),
    /// the big one, the shooter and the last (1/11 each); exactly 9 or 10 keep the previous pick.
    /// </summary>
    public GameObject? Choose(float draw)
    {
        if (draw <= 4f)
        {
            randomEn = enH1;
        }
        else if (draw > 4f && draw < 9f)
        {
            randomEn = enH2;
        }
        else if (draw > 9f && draw < 10f)
        {
            randomEn = enH1B;
        }
        else if (draw > 10f && draw < 11f)
        {
            randomEn = enS1;
        }
        else if (draw >= 11f)
        {
            randomEn = enK1;
        }

        return randomEn;
    }

    /// <summary>Releases a copy of <paramref name="spawn"/> at the spawner, looking along the reverse of its forward direction.</summary>
    public void EnSpawner(GameObject spawn)
    {
        spawn1 = false;
        spawnClone = Spawn(spawn, Transform.Position, VectorMath.LookRotation(-Transform.Forward));
    }
}
