using Ricochet.Engine.Input;

namespace Ricochet.Prover;

/// <summary>How a throw is put in: a press on the screen, a short drag toward the aim, a release.</summary>
internal static class ThrowInput
{
    /// <summary>
    /// Where the first throw is pressed: low on the screen, clear of the shop's buttons, where the touch that begins
    /// the level lands; its drag is short enough to stay on the screen.
    /// </summary>
    public const float FirstX = 270f, FirstY = 50f, FirstDrag = 40f;

    /// <summary>Where later throws are pressed (the start panel is gone by then): mid-screen, clear of the pause button.</summary>
    public const float LaterX = 270f, LaterY = 300f, LaterDrag = 60f;

    /// <summary>Frames from a throw's press to its release.</summary>
    public const int PressToRelease = 3;

    /// <summary>
    /// The four events of one throw pressed at <paramref name="frame"/>: the drag reaches the aim over two frames
    /// (screen right is world +x, screen up is world +z, only the direction counts) and the release comes on the
    /// frame after. Positions are whole pixels, as a finger gives them.
    /// </summary>
    public static InputEvent[] At(long frame, float degrees, bool first)
    {
        (float x, float y, float length) = first ? (FirstX, FirstY, FirstDrag) : (LaterX, LaterY, LaterDrag);
        float radians = degrees * MathF.PI / 180f;
        float dx = length * MathF.Cos(radians);
        float dy = length * MathF.Sin(radians);
        return
        [
            new InputEvent(frame, PointerEventKind.Down, x, y),
            new InputEvent(frame + 1, PointerEventKind.Move, MathF.Round(x + dx * 0.5f), MathF.Round(y + dy * 0.5f)),
            new InputEvent(frame + 2, PointerEventKind.Move, MathF.Round(x + dx), MathF.Round(y + dy)),
            new InputEvent(frame + PressToRelease, PointerEventKind.Up, null, null),
        ];
    }

    /// <summary>Screen angle in degrees (0 right, 90 up) of the world direction (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public static float AngleOf(float x, float z) => MathF.Atan2(z, x) * 180f / MathF.PI;
}
