using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Game.Props;

/// <summary>Hides its object 3 s of scaled time after the object first becomes active (loose pieces clearing away).</summary>
public sealed class Sha_Dest : Script
{
    protected override void OnStart() => StartRoutine(Waiter());

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(3f);
        GameObject.SetActive(false);
    }
}
