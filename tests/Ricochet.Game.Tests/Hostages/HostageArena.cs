using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Gunner;
using Ricochet.Game.Ragdolls;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Hostages;

/// <summary>Places the shipped hostage templates in a gunner test arena and fires shipped bullets at them.</summary>
internal static class HostageArena
{
    /// <summary>Height of a hanging hostage's root over the floor: its feet clear the floor by about this.</summary>
    public const float HangClearance = 0.4f;

    public static Inno AddHeld(this GunnerArena arena, float x, float z, AnimatedRagdoll captor, float yaw = 180f)
    {
        GameObject doll = GunnerArena.Template("Hostage");
        doll.Transform.LocalPosition = new Vector3(x, GunnerArena.FloorTop, z);
        doll.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, yaw, 0f);
        Inno inno = doll.GetComponent<Inno>()!;
        inno.en = captor;
        arena.World.Add(doll);
        return inno;
    }

    public static Inno AddHanging(this GunnerArena arena, float x, float z, float yaw = 180f, float clearance = HangClearance)
    {
        GameObject doll = GunnerArena.Template("HangingHostage");
        doll.Transform.LocalPosition = new Vector3(x, GunnerArena.FloorTop + clearance, z);
        doll.Transform.LocalRotation = Engine.Mathematics.VectorMath.Euler(0f, yaw, 0f);
        arena.World.Add(doll);
        return doll.GetComponent<Inno>()!;
    }

    public static RigidBody Hip(this Inno inno) => inno.rb!;

    public static Rope RopeOf(this Inno inno) => inno.GameObject.FindChild("Rope")!.GetComponent<Rope>()!;

    public static GameObject Piece(this Inno inno, int index) => inno.RopeOf().ropes[index]!;

    /// <summary>A shipped hero bullet fired level from <paramref name="from"/> toward <paramref name="at"/>'s height-matched point.</summary>
    public static BulletP FireAt(this GunnerArena arena, Vector3 at, Vector3 fromOffset, float speed = 34f)
    {
        GameObject bullet = GunnerArena.Template("HeroBullet");
        Vector3 from = at + fromOffset;
        bullet.Transform.LocalPosition = from;
        RigidBody body = bullet.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Normalize(at - from) * speed;
        arena.World.Add(bullet);
        return bullet.GetComponent<BulletP>()!;
    }
}
