using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// Where a transform is drawn this frame. Under an interpolating rigid body, the pose is carried from the body's
/// last stepped pose to its blended draw pose, so bodies move smoothly between physics steps; otherwise it is the
/// transform's own pose. Matrices are row-vector (v * M).
/// </summary>
internal static class DrawPose
{
    /// <summary>World matrix of <paramref name="t"/> as drawn at step fraction <paramref name="alpha"/>.</summary>
    public static Matrix4x4 Matrix(Transform t, float alpha)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return TryBodyShift(t, alpha, out Matrix4x4 shift) ? m * shift : m;
    }

    /// <summary>World position of <paramref name="t"/> as drawn.</summary>
    public static Vector3 Position(Transform t, float alpha)
    {
        Vector3 p = t.Position;
        return TryBodyShift(t, alpha, out Matrix4x4 shift) ? Vector3.Transform(p, shift) : p;
    }

    /// <summary>The rigid move from the governing body's current pose to its draw pose, when it interpolates.</summary>
    private static bool TryBodyShift(Transform t, float alpha, out Matrix4x4 shift)
    {
        RigidBody? body = t.GameObject.GetComponentInParent<RigidBody>();
        if (body is null || body.Interpolation == RigidBodyInterpolation.None)
        {
            shift = Matrix4x4.Identity;
            return false;
        }

        Transform bt = body.Transform;
        Vector3 nowPosition = bt.Position;
        Quaternion nowRotation = bt.Rotation;
        body.GetDrawPose(alpha, out Vector3 drawPosition, out Quaternion drawRotation);
        if (drawPosition == nowPosition && drawRotation == nowRotation)
        {
            shift = Matrix4x4.Identity;
            return false;
        }

        Matrix4x4 now = Matrix4x4.CreateFromQuaternion(nowRotation) * Matrix4x4.CreateTranslation(nowPosition);
        Matrix4x4.Invert(now, out Matrix4x4 undo);
        shift = undo * Matrix4x4.CreateFromQuaternion(drawRotation) * Matrix4x4.CreateTranslation(drawPosition);
        return true;
    }
}
