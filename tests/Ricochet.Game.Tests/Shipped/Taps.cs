using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Tests.Shipped;

/// <summary>Touches on screen controls, through the scripted pointer and the UI's own hit test, as a player's finger.</summary>
internal static class Taps
{
    /// <summary>The screen point (pixels, bottom-left origin) at the middle of a laid-out control.</summary>
    public static Vector2 CenterOf(GameObject control)
    {
        UiRect rect = control.GetComponent<UiRect>() ?? throw new ArgumentException($"'{control.Name}' has no UiRect", nameof(control));
        Vector2 mid = (rect.Min + rect.Max) * 0.5f;
        Vector3 p = control.Transform.TransformPoint(new Vector3(mid, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on <paramref name="control"/> for one frame and lets go the next.</summary>
    public static void Tap(HeadlessHost headless, GameObject control)
    {
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not on screen");
        headless.Input.Press(CenterOf(control));
        headless.Step();
        headless.Input.Release();
        headless.Step();
    }
}
