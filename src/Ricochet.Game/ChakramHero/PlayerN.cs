using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;
using Ricochet.Game.Progress;
using Ricochet.Game.Props;

namespace Ricochet.Game.ChakramHero;

/// <summary>
/// The blade-throwing hero: drag to aim in slow motion along a straight laser, release to throw a separate blade,
/// then teleport to it with a touch or once it has flown the laser's length. His health bar at zero kills him; the
/// foes of his levels register in his kill tally and the last one's death clears the level. He has no throw limit.
/// </summary>
public sealed class PlayerN : Script, IArenaHero
{
    /// <summary>Time scale while aiming.</summary>
    public const float AimTimeScale = 0.24f;

    /// <summary>A drag must be longer than this to aim, pixels.</summary>
    public const float AimDeadZone = 20f;

    /// <summary>Height the blade is thrown at.</summary>
    public const float ThrowHeight = -2.85f;

    /// <summary>Height the teleport effect spawns at.</summary>
    public const float VanishHeight = -2.75f;

    public Vector3 dirAim;
    public Vector3 cDir;
    public Vector3 m1;
    public Vector3 m2;
    public Vector3 midPos;
    public Vector3 plaPlane;
    public Vector3 bladePlane;
    public Vector3 initalL;
    public Vector3 firePos;
    /// <summary>Throw speed, units per second; the saved "BladeSpeed" replaces it at start.</summary>
    public float bladeSpeed = 15f;
    /// <summary>Spin of the held blade, degrees per second.</summary>
    public float spinSpeed = 720f;
    /// <summary>Length of the aim laser, units.</summary>
    public float laserDistance = 10f;
    public float pace;
    public float angle;
    public float tpTimer;
    public float tpCD;
    /// <summary>Foes dead in this level (the kill tally).</summary>
    public float counter;
    /// <summary>Foes registered in this level (the kill tally).</summary>
    public float enNumber;
    public Transform? firePoint;
    public Transform? camFallow;
    public Transform? blade1;
    public Transform? backPos;
    public Transform? mid;
    /// <summary>The killer, set by whatever hurts the hero before his bar runs out.</summary>
    public Transform? deathSource;
    public Transform? rePos;
    public Transform? hand;
    public LineRenderer? lr1;
    public LayerMask ignore = LayerMask.All;
    public GameObject? bladeObj;
    public GameObject? bladeClone;
    public GameObject? bladeVisual;
    public GameObject? player;
    public GameObject? vanishEff;
    public GameObject? vanishEffClone;
    public bool fly;
    public bool connect;
    public bool death;
    public bool onceTP;
    public bool camInitated;
    /// <summary>Freezes the hero; the level controller clears it when play begins and sets it on pause and clear.</summary>
    public bool stop = true;
    public HealthBar? healthBar;
    public Animator? anim;
    public CapsuleCollider? coll;
    public Blade? blade;
    public RaycastHit rh1;
    public RaycastHit rh2;
    public Ray ray1;
    public Ray ray2;
    public GameObject? endUI;
    public GameObject? deadUI;
    public GameObject? pauseB;
    public GameObject? handUI;
    /// <summary>The level's throw counter: hidden once play begins, since this hero throws without a limit.</summary>
    public GameObject? throwUI;
    public CameraC? cam;
    public RigidBody? bladeRb;
    public RigidBody? bladeCloneRb;
    public LineRenderer? lr_1;

    protected override void OnCreate()
    {
        Game.Display.VSyncCount = 0;
        Game.Display.TargetFrameRate = 300;
        Time.TimeScale = 0f;
    }

    protected override void OnStart()
    {
        float size = Store.GetFloat(SavedKeys.BladeSize, 1f);
        Transform thrown = Need(bladeObj).Transform;
        thrown.LocalScale *= size;
        // The thrown blade flies on its own, free of the hero's turns and teleports.
        thrown.DetachFromParent();
        bladeSpeed = Store.GetFloat(SavedKeys.BladeSpeed, bladeSpeed);
        Need(bladeVisual).Transform.LocalScale *= size;
        cam = CameraRig.Find(Game);
    }

    protected override void OnFrame()
    {
        if (stop)
        {
            return;
        }

        if (!death)
        {
            if (throwUI is { ActiveSelf: true })
            {
                throwUI.SetActive(false);
            }

            Aim();
            Throw();
            Need(blade1).Rotate(Transform.Up * (Time.DeltaTime * spinSpeed));
            return;
        }

        DeathDrift();
    }

    private void DeathDrift()
    {
        Need(anim).Enabled = true;
        pace += Time.DeltaTime / 300f;
        Time.TimeScale = Math.Clamp(Time.TimeScale - pace, 0f, 1f);
        Need(coll).Enabled = false;
        Vector3 killerForward = deathSource is { } killer ? killer.Forward : Transform.Forward;
        Quaternion away = VectorMath.LookRotation(-killerForward, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, away, 0.06f);
        angle += Time.DeltaTime * 6f;
        Vector3 e = Transform.EulerAngles;
        Transform.Rotation = VectorMath.Euler(Math.Clamp(angle, 0f, 12f), e.Y, e.Z);
        Vector3 p = Transform.Position;
        Transform.Position = Slerp(p, new Vector3(p.X, -5f, p.Z), 0.01f);
        if (!Need(endUI).ActiveSelf)
        {
            Need(deadUI).SetActive(true);
        }

        Need(pauseB).SetActive(false);
        Need(handUI).SetActive(false);
        Need(lr_1).PositionCount = 0;
    }

    public void Aim()
    {
        if (Pointer.Down)
        {
            m1 = Pointer.Position3;
            Teleport();
        }

        if (Pointer.Held)
        {
            HoldAim();
        }
    }

    private void HoldAim()
    {
        m2 = Pointer.Position3;
        dirAim = m2 - m1;
        cDir = new Vector3(dirAim.X, 0f, dirAim.Y);
        if (!(cDir.Length() > AimDeadZone || connect))
        {
            return;
        }

        Time.TimeScale = AimTimeScale;
        Need(anim).Enabled = false;
        Transform.Rotation = VectorMath.LookRotation(cDir, Vector3.UnitY);
        Vector3 point = Need(firePoint).Position;
        firePos = new Vector3(point.X, ThrowHeight, point.Z);
        Vector3 direction = VectorMath.Normalized(cDir);
        ray1 = new Ray(firePos, direction);
        if (!Game.Physics.Raycast(ray1.Origin, ray1.Direction, out rh1, 200f, ignore))
        {
            return;
        }

        initalL = point;
        LineRenderer laser = Need(lr1);
        laser.PositionCount = 2;
        laser.SetPosition(0, initalL);
        ray2 = new Ray(point, direction);
        laser.SetPosition(1, Game.Physics.Raycast(ray2.Origin, ray2.Direction, out rh2, laserDistance, ignore)
            ? rh2.Point
            : initalL + laserDistance * ray1.Direction);
        connect = true;
    }

    public void Throw()
    {
        if (Pointer.Up && connect)
        {
            Vector3 point = Need(firePoint).Position;
            firePos = new Vector3(point.X, ThrowHeight, point.Z);
            GameObject thrown = Need(bladeObj);
            thrown.Transform.Position = firePos;
            thrown.SetActive(true);
            bladeClone = thrown;
            Vector3 velocity = VectorMath.Normalized(cDir) * bladeSpeed;
            RigidBody body = Need(bladeCloneRb);
            body.Position = firePos;
            body.Velocity = velocity;
            bladeClone.Transform.Rotation = VectorMath.LookRotation(velocity, Vector3.UnitY);
            Need(bladeVisual).SetActive(false);
            Need(lr1).PositionCount = 0;
            Need(lr_1).PositionCount = 0;
            fly = true;
            connect = false;
            Time.TimeScale = 1f;
            Need(anim).Enabled = true;
            Need(cam).SoundEff(Need(cam.bladeThrow), 2f);
            Need(handUI).SetActive(false);
            if (!onceTP)
            {
                tpTimer = laserDistance / bladeSpeed;
                StartRoutine(TeleportTimer());
                onceTP = true;
            }
        }

        if (fly && bladeClone is not null)
        {
            Vector3 hero = Need(player).Transform.Position;
            Vector3 thrown = bladeClone.Transform.Position;
            plaPlane = new Vector3(hero.X, 0f, hero.Z);
            bladePlane = new Vector3(thrown.X, 0f, thrown.Z);
            midPos = (plaPlane + bladePlane) * 0.5f;
            Need(camFallow).Position = new Vector3(midPos.X, Transform.Position.Y, midPos.Z);
            Need(cam).player = bladeClone.Transform;
            tpCD = tpCD > 0f ? tpCD - Time.DeltaTime : 0f;
        }
    }

    /// <summary>Moves the hero to his blade in flight and takes it back in hand; without one only disarms the timer.</summary>
    public void Teleport()
    {
        if (bladeClone is not null)
        {
            m2 = m1;
            Need(bladeObj).SetActive(false);
            Need(bladeVisual).SetActive(true);
            Vector3 at = Need(mid).Position;
            vanishEffClone = Spawn(Need(vanishEff), new Vector3(at.X, VanishHeight, at.Z), Quaternion.Identity);
            Transform body = Need(player).Transform;
            Vector3 thrown = bladeClone.Transform.Position;
            body.Position = new Vector3(thrown.X, body.Position.Y, thrown.Z);
            Vector3 facing = bladeClone.Transform.Forward;
            if (Need(blade).wallHit)
            {
                // Just off a wall: face away from it.
                facing = -facing;
            }

            Transform.Rotation = VectorMath.LookRotation(facing, Vector3.UnitY);
            body.Position = Need(backPos).Position;
            bladeClone.SetActive(false);
            bladeClone = null;
            Need(cam).player = Need(hand);
            fly = false;
        }

        onceTP = false;
    }

    /// <summary>Teleports once the blade has had the time to fly the laser's length, unless a touch came first.</summary>
    public IEnumerator<Wait> TeleportTimer()
    {
        tpCD = tpTimer;
        yield return Wait.ForUnscaledSeconds(tpTimer);
        if (tpCD <= 0f)
        {
            Teleport();
            cDir = Vector3.Zero;
            Need(anim).Enabled = true;
        }
    }

    /// <summary>Kills the hero (once): the held blade drops or the flying one goes dead, and the slow death drift begins.</summary>
    public void Dead()
    {
        if (death)
        {
            return;
        }

        death = true;
        Need(anim).SetBool("Death", true);
        Need(bladeObj).Transform.DetachFromParent();
        Need(cam).player = Transform;
        Need(lr1).PositionCount = 0;
        Time.TimeScale = 1f;
        if (bladeClone is not null)
        {
            Need(blade).dead = true;
        }
        else
        {
            Need(blade1).DetachFromParent();
            Need(bladeRb).IsKinematic = false;
        }

        cDir = Vector3.Zero;
        Transform killer = deathSource ?? Transform;
        Need(rePos).Position = new Vector3(killer.Position.X, Transform.Position.Y, killer.Position.Z);
        rePos.Rotation = killer.Rotation;
    }

    /// <summary>Reloads the current level 3 unscaled seconds from now.</summary>
    public void Restart() => StartRoutine(RestartTimer(3f));

    private IEnumerator<Wait> RestartTimer(float t)
    {
        yield return Wait.ForUnscaledSeconds(t);
        Game.Scenes.Load(Game.Scenes.CurrentBuildIndex);
    }

    protected override void OnCollisionEnter(in Contact contact) => Barrel(contact.GameObject);

    protected override void OnTriggerEnter(in Contact contact) => Barrel(contact.GameObject);

    private static void Barrel(GameObject other)
    {
        if (other.Tag == "Barrel")
        {
            other.GetComponent<BarrelN>()?.Exp();
        }
    }

    /// <summary>Hurts the hero once by <paramref name="source"/> through his bar (its first damage amount).</summary>
    public void HitBy(Transform source)
    {
        if (death)
        {
            return;
        }

        deathSource = source;
        Need(healthBar).Damage1();
    }

    /// <summary>Counts one dead foe; the last one shows the cleared panel while the hero lives.</summary>
    public void EnemyDied()
    {
        counter += 1f;
        if (enNumber <= counter && !death)
        {
            Need(endUI).SetActive(true);
            Need(pauseB).SetActive(false);
            Need(deadUI).SetActive(false);
            stop = true;
            Need(lr1).Enabled = false;
            Time.TimeScale = 1f;
        }
    }

    public void EnemyRegistered() => enNumber += 1f;

    bool IArenaHero.Playing { get => !stop; set => stop = !value; }

    bool IArenaHero.IsDead => death;

    // His body never leaves: only the blade flies.
    bool IArenaHero.Flying => false;

    HealthBar? IArenaHero.Bar { get => healthBar; set => healthBar = value; }

    Transform IArenaHero.BarAnchor => Need(mid);

    Transform IArenaHero.CameraTarget => Transform;

    void IArenaHero.Die() => Dead();

    /// <summary>Spherical interpolation of two points about the origin: direction turns, length blends.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float a = from.Length();
        float b = to.Length();
        if (a < 1e-6f || b < 1e-6f)
        {
            return Vector3.Lerp(from, to, t);
        }

        Vector3 u = from / a;
        Vector3 v = to / b;
        float dot = Math.Clamp(Vector3.Dot(u, v), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 rel = v - u * dot;
        Vector3 dir = rel.LengthSquared() < 1e-12f ? u : u * MathF.Cos(theta) + VectorMath.Normalized(rel) * MathF.Sin(theta);
        return dir * (a + (b - a) * t);
    }
}
