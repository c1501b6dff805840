using Ricochet.Engine.Scene;

namespace Ricochet.Game.Progress;

/// <summary>In a scene the game may skip: after an odd number of boss-done openings it goes on to scene 44 at once.</summary>
public sealed class BossPass : Script
{
    /// <summary>Where the route leads.</summary>
    public const int Target = 44;

    protected override void OnCreate()
    {
        // A negative count leaves -1, not 1: it does not route.
        if (Store.GetInt(SavedKeys.BossPass, 0) % 2 != 1)
        {
            return;
        }

        if (!Game.Scenes.Contains(Target))
        {
            // Writing first would leave the store pointing at a level that cannot open.
            Game.Log.Warn($"{Name}: the boss pass leads to build index {Target}, which this build does not have ({Game.Scenes.BuildList.Count} scenes); staying here");
            return;
        }

        Store.SetInt(SavedKeys.LastScene, Target);
        Game.Scenes.Load(Target);
    }
}
