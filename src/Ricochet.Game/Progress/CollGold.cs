using System.Globalization;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Progress;

/// <summary>The gold picked up in this scene, "+" and the count, written once when its label first shows.</summary>
public sealed class CollGold : Script
{
    public UiText? textPro;

    protected override void OnStart() => Need(textPro).Text = "+" + Store.GetInt(SavedKeys.CollectedGold, 0).ToString(CultureInfo.InvariantCulture);
}
