using System.Numerics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Progress;

/// <summary>A hand drawn at the pointer, pressing while the pointer is down, so a recording shows the player's touches.</summary>
public sealed class VidManager : Script
{
    /// <summary>The hand at rest.</summary>
    public GameObject? HandReleased;
    /// <summary>The hand pressing.</summary>
    public GameObject? HandPressed;
    /// <summary>The hand, placed at the pointer's screen position.</summary>
    public Transform? anchor;

    protected override void OnFrame()
    {
        if (Pointer.Down)
        {
            Need(HandPressed).SetActive(true);
        }

        if (Pointer.Up)
        {
            // Both go: after the first touch the hand shows only while pressing.
            Need(HandReleased).SetActive(false);
            Need(HandPressed).SetActive(false);
        }

        Vector2 at = Pointer.Position;
        Need(anchor).Position = new Vector3(at.X, at.Y, Need(anchor).Position.Z);
    }
}
