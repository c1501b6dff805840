using System.Numerics;
using Raylib_cs;
using Ricochet.Engine.Input;

namespace Ricochet.Desktop;

/// <summary>
/// The primary pointer from the window: the first touch when there is one, else the left mouse button, in pixels
/// with the origin at the bottom left.
/// </summary>
internal sealed class WindowPointer : IPointerSource
{
    public void Sample(long frame, ref PointerSample sample)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click that went down and up between two frames still counts.
        sample.PressedThisFrame = Raylib.IsMouseButtonPressed(MouseButton.Left);
        sample.ReleasedThisFrame = Raylib.IsMouseButtonReleased(MouseButton.Left);
        sample.Held = held;
        sample.Position = new Vector2(at.X, Raylib.GetRenderHeight() - at.Y);
    }
}
