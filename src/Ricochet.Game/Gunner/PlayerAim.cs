using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Gunner;

/// <summary>The aiming half of the gunner hero: the floor point under the finger, the chair turned to it, slow time and the preview line.</summary>
public sealed partial class Player
{
    /// <summary>Pellet turns, in spread units either way.</summary>
    public const float InnerPellet = 0.66f;
    public const float OuterPellet = 2f;

    [NotCopied] private readonly Vector3[] _segment = new Vector3[2];

    /// <summary>The aim-and-fire step: press, hold, aim view, release, in that order.</summary>
    private void Aim()
    {
        bool hover = Need(button).hover;
        if (Pointer.Down && !hover)
        {
            Need(Need(cam).GetComponent<CameraSound.CameraC>()).begin = true;
        }

        if (Pointer.Held && !hover)
        {
            Hold();
        }

        if (holdOnly)
        {
            AimView();
        }
        else
        {
            Need(lr).Enabled = false;
        }

        if (Pointer.Up)
        {
            Release();
        }
    }

    private void Hold()
    {
        CamCal();
        Vector3 at = Transform.Position;
        cDir = new Vector3(hitPoint.X - at.X, 0f, hitPoint.Z - at.Z);
        fireP = Need(firePoint_V).Position;
        RigidBody chair = Need(chairRb);
        if (cDir.Length() > 0f)
        {
            Quaternion look = VectorMath.LookRotation(cDir, Vector3.UnitY);
            if (!aimWaiter)
            {
                // The first held frame snaps the chair (and the hero on it); later frames let physics sweep it.
                chair.Transform.Rotation = look;
                aimWaiter = true;
            }
            else
            {
                chair.MoveRotation(look);
            }
        }

        holdOnly = true;
        if (cDir.Length() > 0f)
        {
            cMag = true;
            if (!started)
            {
                ShowPlayHud();
            }

            hold = true;
        }
        else
        {
            Need(lr).Enabled = false;
            if (doubledGun)
            {
                Need(lr2).Enabled = false;
            }

            if (shutgun)
            {
                GuidesOn(false);
            }
        }
    }

    private void AimView()
    {
        Time.TimeScale = AimTimeScale;
        Transform muzzle = Need(fiP);
        if (!laserLock)
        {
            laserLock = true;
        }
        else if (hold)
        {
            ReflectionCal(fireP, cDir);
        }
        else
        {
            Vector3 facing = muzzle.Position - fireP;
            if (Game.Physics.Raycast(fireP, facing, out RaycastHit hit, float.PositiveInfinity, refLayers))
            {
                LineRenderer line = Need(lr);
                line.Enabled = true;
                _segment[0] = fireP;
                _segment[1] = hit.Point;
                DrawReflection(_segment);
                cDir = facing;
            }

            cMag = true;
        }

        if (!hold)
        {
            cDir = muzzle.Position - fireP;
            cMag = true;
        }

        if (shutgun)
        {
            GuidesOn(true);
            Vector3 d = VectorMath.Normalized(cDir);
            rotated = Turn(d, InnerPellet * sAngle);
            rotated2 = Turn(d, -InnerPellet * sAngle);
            rotated3 = Turn(d, OuterPellet * sAngle);
            rotated4 = Turn(d, -OuterPellet * sAngle);
        }
    }

    /// <summary>The aim point: where the ray through the finger meets the aim surface; a miss keeps the last point.</summary>
    private void CamCal()
    {
        Camera view = Need(Need(cam).GetComponent<Camera>());
        Ray ray = view.ScreenPointToRay(Pointer.Position);
        if (Game.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, float.PositiveInfinity, PointLayer))
        {
            hitPoint = hit.Point;
        }
    }

    /// <summary>The preview: from the fire point to the first wall, redrawn only when two reflections also find walls.</summary>
    private void ReflectionCal(Vector3 positon, Vector3 direction)
    {
        Need(lr).Enabled = true;
        refPos0 = positon;
        Vector3 dir = VectorMath.Normalized(direction);
        if (!Game.Physics.Raycast(positon, dir, out RaycastHit hit, float.PositiveInfinity, refLayers))
        {
            return;
        }

        refPos1 = hit.Point;
        ReflectionCal2(hit.Point, VectorMath.Reflect(dir, hit.Normal));
    }

    private void ReflectionCal2(Vector3 positon, Vector3 direction)
    {
        Vector3 dir = VectorMath.Normalized(direction);
        if (!Game.Physics.Raycast(positon, dir, out RaycastHit hit, float.PositiveInfinity, refLayers))
        {
            return;
        }

        refPos2 = hit.Point;
        ReflectionCal3(hit.Point, VectorMath.Reflect(dir, hit.Normal));
    }

    private void ReflectionCal3(Vector3 positon, Vector3 direction)
    {
        if (!Game.Physics.Raycast(positon, VectorMath.Normalized(direction), out RaycastHit hit, float.PositiveInfinity, refLayers))
        {
            return;
        }

        refPos3 = hit.Point;
        _segment[0] = refPos0;
        _segment[1] = refPos1;
        DrawReflection(_segment);
    }

    private void DrawReflection(Vector3[] vertexPositions)
    {
        LineRenderer line = Need(lr);
        line.PositionCount = 2;
        line.SetPositions(vertexPositions);
    }

    /// <summary>The first aim of the level swaps the start panel for the play hud.</summary>
    private void ShowPlayHud()
    {
        Need(pause).SetActive(true);
        Need(begin).SetActive(false);
        Need(info1).SetActive(false);
        Need(info2).SetActive(true);
        started = true;
    }

    private void GuidesOn(bool on)
    {
        Need(lr5).Enabled = on;
        Need(lr6).Enabled = on;
        Need(lr7).Enabled = on;
        Need(lr8).Enabled = on;
    }

    /// <summary><paramref name="d"/> turned about world down by <paramref name="degrees"/>.</summary>
    private static Vector3 Turn(Vector3 d, float degrees) =>
        Vector3.Transform(d, Quaternion.CreateFromAxisAngle(-Vector3.UnitY, degrees * VectorMath.Deg2Rad));
}
