using System.Numerics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Engine.UI;

namespace Ricochet.Game.Gunner;

/// <summary>
/// The off-screen pointer: while a watched object is out of view it sits near the screen edge, turned from the
/// hero's screen position toward the first watched object. It waits out the level's opening and a short delay
/// after an object leaves the view, and hides in any frame an examined object is back on screen.
/// </summary>
public sealed class EnIn : Script
{
    /// <summary>Scaled seconds after the start before the pointer may show.</summary>
    public const float StartDelay = 2.4f;

    /// <summary>Scaled seconds between an object leaving the view and the pointer showing.</summary>
    public const float ShowDelay = 1.2f;

    /// <summary>How far inside (or, at the top, beyond) an edge the pointer sits, in pixels.</summary>
    public const float EdgeInset = 125f;

    public UiImage? OffScreenSprite;
    public GameObject[] objects = [];
    public bool isEmpty;
    public bool a;
    public bool start;
    public Transform? Player;
    public Vector3 fromVector;
    public Vector3 screenPos;

    protected override void OnStart() => StartRoutine(StartWaiter());

    protected override void OnFrame()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            Camera cam = Need(Game.MainCamera);
            Vector3 p = cam.WorldToScreenPoint(objects[i].Transform.Position);
            float width = cam.PixelWidth, height = cam.PixelHeight;
            if (p.Z > 0f && p.X > 0f && p.X < width && p.Y > 0f && p.Y < height)
            {
                Need(OffScreenSprite).Enabled = false;
                isEmpty = false;
                continue;
            }

            if (!a)
            {
                a = true;
                StartRoutine(Waiter());
            }

            isEmpty = true;
            Place(cam, p, width, height);
        }
    }

    private void Place(Camera cam, Vector3 p, float width, float height)
    {
        // Behind the camera the projection comes out mirrored, so the edge tests read the mirrored side.
        float tx = p.Z < 0f ? -p.X : p.X;
        float ty = p.Z < 0f ? -p.Y : p.Y;

        float x = p.X;
        if (tx > width)
        {
            x = width - EdgeInset;
        }

        if (tx < 0f)
        {
            x = EdgeInset;
        }

        float y = p.Y;
        if (ty > height)
        {
            y = height + EdgeInset;
        }

        if (ty < 0f)
        {
            y = EdgeInset;
        }

        Transform pointer = Need(OffScreenSprite).Transform;
        pointer.Position = new Vector3(x, y, 0f);

        fromVector = cam.WorldToScreenPoint(Need(Player).Position);
        screenPos = fromVector;
        screenPos = cam.WorldToScreenPoint(objects[0].Transform.Position);
        pointer.Rotation = FromTo(Vector3.UnitY, screenPos - fromVector);
    }

    /// <summary>The shortest turn taking <paramref name="from"/> onto the direction of <paramref name="to"/>.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float length = to.Length();
        if (length < 1e-6f)
        {
            return Quaternion.Identity;
        }

        Vector3 dir = to / length;
        float dot = Vector3.Dot(from, dir);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.99999f)
        {
            // Straight down: half a turn about the screen's normal keeps the arrow flat on the canvas.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        Vector3 c = Vector3.Cross(from, dir);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    private IEnumerator<Wait> StartWaiter()
    {
        yield return Wait.ForSeconds(StartDelay);
        start = true;
    }

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.ForSeconds(ShowDelay);
        if (isEmpty && start)
        {
            Need(OffScreenSprite).Enabled = true;
        }

        a = false;
    }
}
