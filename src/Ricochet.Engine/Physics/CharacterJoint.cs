using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Ricochet.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Ricochet.Engine.Physics;

/// <summary>
/// A ball socket with limits, for ragdoll limbs: the body may twist about <see cref="Joint.Axis"/> between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>, and swing that axis by up to <see cref="Swing1Limit"/>
/// about <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> about the axis normal to both. Angles in degrees,
/// measured from the pose the bodies have when the joint is made.
/// </summary>
public sealed class CharacterJoint : Joint
{
    // Jitter refuses a cone of zero width; a near-locked axis gets this much play.
    private const float MinSwing = 1f;
    private const float MaxSwing = 177f;

    private Vector3 _swingAxis = Vector3.UnitY;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;
    private float _swing1Limit = 40f;
    private float _swing2Limit = 40f;

    [NotCopied] private BallSocket? _socket;
    [NotCopied] private TwistAngle? _twist;
    [NotCopied] private EllipticalConeLimit? _cone;

    /// <summary>Axis of the first swing, in this object's local space.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            Remake();
        }
    }

    /// <summary>Least twist about the axis, in degrees (negative).</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            Remake();
        }
    }

    /// <summary>Greatest twist about the axis, in degrees.</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            Remake();
        }
    }

    /// <summary>Largest swing about <see cref="SwingAxis"/>, in degrees either way.</summary>
    public float Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            Remake();
        }
    }

    /// <summary>Largest swing about the axis normal to the main and swing axes, in degrees either way.</summary>
    public float Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            Remake();
        }
    }

    internal override void CreateConstraints(JWorld world, JBody body1, JBody body2)
    {
        WorldFrame(out Vector3 anchor, out Vector3 axis);
        Vector3 swing = Transform.TransformDirection(_swingAxis);
        swing -= axis * Vector3.Dot(swing, axis);
        if (swing.LengthSquared() < 1e-8f)
        {
            swing = MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.UnitY) : Vector3.Cross(axis, Vector3.UnitX);
        }

        swing = Vector3.Normalize(swing);

        _socket = world.CreateConstraint<BallSocket>(body1, body2);
        _socket.Initialize(anchor);

        float low = MathF.Min(_lowTwistLimit, _highTwistLimit);
        float high = MathF.Max(_lowTwistLimit, _highTwistLimit);
        _twist = world.CreateConstraint<TwistAngle>(body1, body2);
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        _twist.Bias = 0.1f;

        // Turning about the swing axis tilts the main axis toward swing × axis.
        float s1 = Math.Clamp(MathF.Abs(_swing1Limit), MinSwing, MaxSwing);
        float s2 = Math.Clamp(MathF.Abs(_swing2Limit), MinSwing, MaxSwing);
        Vector3 reference = Vector3.Normalize(Vector3.Cross(swing, axis));
        _cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        _cone.Initialize(axis, reference, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));

        // Gentler limit correction than Jitter's default: limbs resting against a limit settle instead of rocking.
        _cone.Bias = 0.1f;
    }

    internal override void RemoveConstraints(JWorld world)
    {
        RemoveOne(world, _socket);
        RemoveOne(world, _twist);
        RemoveOne(world, _cone);
        _socket = null;
        _twist = null;
        _cone = null;
    }

    private static void RemoveOne(JWorld world, Constraint? c)
    {
        if (c is { IsValid: true })
        {
            world.Remove(c);
        }
    }
}
