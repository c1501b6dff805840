using Ricochet.Engine.Storage;

namespace Ricochet.Game.Progress;

/// <summary>Gold paid into the saved store: "Gold" first, then "CollectedGold", each by one.</summary>
public static class Gold
{
    public static void PayOne(IProgressStore store)
    {
        store.SetInt(SavedKeys.Gold, store.GetInt(SavedKeys.Gold, 0) + 1);
        store.SetInt(SavedKeys.CollectedGold, store.GetInt(SavedKeys.CollectedGold, 0) + 1);
    }
}
