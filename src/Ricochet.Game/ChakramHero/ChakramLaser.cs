using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;

namespace Ricochet.Game.ChakramHero;

/// <summary>The bounce preview: the launch path reflected off walls, one ray per bounce.</summary>
public sealed partial class Chakram
{
    /// <summary>Computes and draws the preview from the hero along <see cref="aimDir"/>.</summary>
    public void Laser() => LaserStep(1, Transform.Position, aimDir);

    private void LaserStep(int k, Vector3 from, Vector3 direction)
    {
        if (k == 1)
        {
            Need(lr_1).Enabled = true;
            refPos0 = from;
        }

        Vector3 d = VectorMath.Normalized(direction);
        if (!Game.Physics.Raycast(from, d, out RaycastHit hit, float.PositiveInfinity, layers))
        {
            // No wall: keep last frame's line.
            laserCounter = 0;
            return;
        }

        SetRefPos(k, hit.Point);
        laserCounter++;
        if (laserCounter < bounceLimit && k < 6)
        {
            LaserStep(k + 1, hit.Point, VectorMath.Reflect(direction, hit.Normal));
        }
        else
        {
            DrawPath();
        }
    }

    private void DrawPath()
    {
        if (bounceLimit is >= 1 and <= 6)
        {
            // A new array only when the bounce count changed; the line copies the points it is handed.
            if (refPoses.Length != bounceLimit + 1)
            {
                refPoses = new Vector3[bounceLimit + 1];
            }

            for (int i = 0; i <= bounceLimit; i++)
            {
                refPoses[i] = GetRefPos(i);
            }

            Need(lr_1).PositionCount = bounceLimit + 1;
        }

        Need(lr_1).SetPositions(refPoses);
        laserCounter = 0;
    }

    private void SetRefPos(int k, Vector3 p)
    {
        switch (k)
        {
            case 1: refPos1 = p; break;
            case 2: refPos2 = p; break;
            case 3: refPos3 = p; break;
            case 4: refPos4 = p; break;
            case 5: refPos5 = p; break;
            default: refPos6 = p; break;
        }
    }

    private Vector3 GetRefPos(int i) => i switch
    {
        0 => refPos0,
        1 => refPos1,
        2 => refPos2,
        3 => refPos3,
        4 => refPos4,
        5 => refPos5,
        _ => refPos6,
    };
}
