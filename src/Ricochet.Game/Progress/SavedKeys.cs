/*
 * Names the saved entries so that writers and readers meet on the same one; changing a string's
 * value leaves progress saved under the old one unread.
 */
namespace Ricochet.Game.Progress;

/// <summary>Keys of the saved progress store. Readers pass the defaults written beside each use.</summary>
public static class SavedKeys
{
    public const string LastScene = "LastScene";
    public const string Gold = "Gold";
    /// <summary>
    /// PayOne raises this right after Gold; CollGold reads it with default 0, so an unset key shows
    /// "+0".
    /// </summary>
    public const string CollectedGold = "CollectedGold";
    public const string Chakram = "Chakram";
    public const string UpCost = "UpCost";
    public const string SizeCost = "SizeCost";
    public const string SpeedCost = "SpeedCost";
    public const string BladeSize = "BladeSize";
    public const string BladeSpeed = "BladeSpeed";
    public const string Sound = "Sound";
    public const string BossPass = "BossPass";
    public const string EnCounter = "EnCounter";
    public const string Star = "Star";
    public const string Weapon = "Weapon";
    public const string Hat = "Hat";
}
