using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Gunner;

/// <summary>Level content that turns a hostage into a traitor some scaled seconds after the level starts.</summary>
public sealed class Betrayal : Script
{
    public Inno? inno;
    /// <summary>Scaled seconds from the start to the turn.</summary>
    public float delay = 1f;

    protected override void OnStart() => StartRoutine(Turn());

    private IEnumerator<Wait> Turn()
    {
        yield return Wait.ForSeconds(delay);
        Need(inno).Revenge();
    }
}
