using Ricochet.Engine.Scene;

namespace Ricochet.Game.Progress;

/// <summary>In the scene after a boss: counts its openings in "BossPass", whose parity the boss-pass scenes read.</summary>
public sealed class BossDone : Script
{
    protected override void OnCreate() => Store.SetInt(SavedKeys.BossPass, Store.GetInt(SavedKeys.BossPass, 0) + 1);
}
