using System.Numerics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Arena;

/// <summary>Drops a copy of <see cref="cap"/> at its own position at start and every second after, while its object is active.</summary>
public sealed class SpawnH : Script
{
    public GameObject? cap;
    public GameObject? spawnClone;

    protected override void OnStart() => StartRoutine(Waiter(1f));

    private IEnumerator<Wait> Waiter(float t)
    {
        // Never stops by itself: hiding the object (or what holds it) ends the stream.
        while (true)
        {
            EnSpawner(Need(cap));
            yield return Wait.ForSeconds(t);
        }
    }

    private void EnSpawner(GameObject spawn) => spawnClone = Spawn(spawn, Transform.Position, Quaternion.Identity);
}
