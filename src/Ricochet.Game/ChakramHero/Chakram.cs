using System.Numerics;
using Ricochet.Engine.Animation;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Progress;

namespace Ricochet.Game.ChakramHero;

/// <summary>
/// The chakram hero: drag to aim in slow motion, release to fly as a spinning blade; counts throws and
/// holds the level's kill tally.
/// </summary>
public sealed partial class Chakram : Script, IArenaHero
{
    public bool onceB;
    /// <summary>Throws allowed in this level; the loader adds 2 once.</summary>
    public float chakramLimit = 3f;
    public float chakramSkin;
    public int laserCounter;
    public int chakramCounter;
    public int bounceLimit;
    public float enNumber;
    public float counter;
    /// <summary>Launch speed, units per second; set by the loader.</summary>
    public float speed;
    public bool death;
    public bool begin;
    public bool fly;
    public bool vul = true;
    public bool onceV;
    public bool onceM;
    public bool hold;
    public Button? UIMAN;
    public Blade? bladeS;
    public RigidBody? rb;
    public Vector3 sDir;
    /// <summary>Direction of the push at death.</summary>
    public Vector3 dDir = new(0f, 0.00001f, -0.00001f);
    public Vector3 m1;
    public Vector3 m2;
    public Vector3 aimDir;
    public LineRenderer? lr_1;
    public LayerMask layers = LayerMask.All;
    public Vector3 refPos0;
    public Vector3 refPos1;
    public Vector3 refPos2;
    public Vector3 refPos3;
    public Vector3 refPos4;
    public Vector3 refPos5;
    public Vector3 refPos6;
    public Vector3[] refPoses = [];
    public Quaternion rot = Quaternion.Identity;
    public HealthBar? hb;
    public Transform? skin1;
    public Transform? skin2;
    public Transform? skin3;
    public Transform? skin4;
    public BoxCollider? boxColl;
    public BoxCollider? followC;
    public CapsuleCollider? capColl;
    public GameObject? playerV;
    public GameObject? vanishEff;
    public GameObject? effClone;
    public Transform? pMid;
    public Transform? dPos;
    public Animator? playerA;
    public Transform? initalSize1;
    public Transform? initalSize2;
    public Transform? initalSize3;
    public Transform? initalSize4;
    public Transform? mid;

    protected override void OnCreate()
    {
        Game.Display.VSyncCount = 0;
        Game.Display.TargetFrameRate = 300;
        Time.TimeScale = 0f;
        ChakramLoader();
    }

    protected override void OnStart()
    {
        Need(Need(UIMAN).text1).Text = Button.Whole(chakramLimit);
        Need(UIMAN.text2).Text = Button.Whole(chakramLimit);
    }

    protected override void OnFrame()
    {
        if (Pointer.Cancelled)
        {
            CancelAim();
        }

        if (begin)
        {
            Aim();
        }
    }

    private void Aim()
    {
        if (Pointer.Down)
        {
            m1 = Pointer.Position3;
        }

        if (Pointer.Held && chakramLimit > chakramCounter)
        {
            m2 = Pointer.Position3;
            sDir = m2 - m1;
            Need(Need(UIMAN).handUI).SetActive(false);
            aimDir = new Vector3(sDir.X, 0f, sDir.Y);
            if (!fly && sDir.Length() >= 1f)
            {
                PlayerRotator();
                Time.TimeScale = 0.06f;
                Laser();
            }
            else if (!hold)
            {
                AirTel();
                OutOfChakram();
                Need(playerV).Transform.Rotation = VectorMath.LookRotation(Transform.Forward, Vector3.UnitY);
                hold = true;
            }
        }

        if (Pointer.Up && sDir.Length() >= 1f && chakramLimit > chakramCounter)
        {
            Launch();
        }
    }

    /// <summary>The pointer was taken away mid-aim (the window lost focus): the aim is dropped and nothing is thrown.</summary>
    public void CancelAim()
    {
        if (sDir == Vector3.Zero)
        {
            return;
        }

        sDir = Vector3.Zero;
        Need(lr_1).PositionCount = 0;
        if (UIMAN is not { stop: true })
        {
            // Out of the aiming slow motion, unless the level is paused (its resume restores the pace).
            Time.TimeScale = 1f;
        }
    }

    private void Launch()
    {
        Need(rb).Velocity = VectorMath.Normalized(aimDir) * speed;
        Time.TimeScale = 1f;
        rb.Drag = 0f;
        Need(bladeS).bounceCounter = 0f;
        Need(lr_1).PositionCount = 0;
        chakramCounter++;
        sDir = Vector3.Zero;
        string left = Button.Whole(chakramLimit - chakramCounter);
        Need(Need(UIMAN).text1).Text = left;
        Need(UIMAN.text2).Text = left;
        fly = true;
        vul = false;
        onceV = false;
        hold = false;
        if (Need(playerV).ActiveSelf)
        {
            playerV.SetActive(false);
            effClone = Spawn(vanishEff!, Need(pMid).Position, Quaternion.Identity);
            Need(hb).Vanish();
        }
    }

    /// <summary>Turns the hero to face the aim.</summary>
    public void PlayerRotator()
    {
        rot = VectorMath.LookRotation(aimDir, Vector3.UnitY);
        Transform.Rotation = rot;
    }

    /// <summary>Stops the hero in the air and shows his body.</summary>
    public void AirTel()
    {
        rot = VectorMath.LookRotation(Transform.Forward, Vector3.UnitY);
        Need(playerV).Transform.Rotation = rot;
        Need(rb).Velocity = Vector3.Zero;
        vul = true;
        playerV.SetActive(true);
    }

    /// <summary>Ends the current flight; after the last throw the failed panel follows unless every enemy is dead.</summary>
    public void OutOfChakram()
    {
        fly = false;
        if (chakramLimit <= chakramCounter)
        {
            StartRoutine(WaiterF(1f));
        }
    }

    private IEnumerator<Wait> WaiterF(float t)
    {
        yield return Wait.ForUnscaledSeconds(t);
        if (enNumber > counter)
        {
            Need(Need(UIMAN).deadUI).SetActive(true);
            Need(UIMAN.pauseB).SetActive(false);
            Need(UIMAN.chakramUI).SetActive(false);
            Need(lr_1).PositionCount = 0;
            begin = false;
        }
    }

    /// <summary>Re-forms the hero after a flight: vanish effect, then the body shows t/3 later.</summary>
    public IEnumerator<Wait> WaiterD(float t)
    {
        yield return Wait.ForUnscaledSeconds(t);
        if (fly || death)
        {
            yield break;
        }

        rot = VectorMath.LookRotation(Transform.Forward, Vector3.UnitY);
        Need(playerV).Transform.Rotation = rot;
        effClone = Spawn(vanishEff!, Need(pMid).Position, Quaternion.Identity);
        Need(rb).Velocity = Vector3.Zero;
        yield return Wait.ForUnscaledSeconds(t / 3f);
        if (!fly)
        {
            vul = true;
            playerV.SetActive(true);
        }
    }

    /// <summary>Kills the hero (once): he falls, plays his death and the failed panel comes up a frame later.</summary>
    public void Death()
    {
        if (death)
        {
            return;
        }

        Need(rb).Constraints |= RigidBodyConstraints.FreezeRotation;
        rb.UseGravity = true;
        death = true;
        begin = false;
        Need(boxColl).Enabled = true;
        Need(capColl).Enabled = false;
        Need(Need(bladeS).blade1).GetComponent<CapsuleCollider>()!.Enabled = false;
        rb.AddForce(dDir * 1_600_000f, ForceMode.Impulse);
        bladeS.spinSpeed = 0f;
        GameObject.Layer = GameLayers.DeadHero;
        Time.TimeScale = 1f;
        Need(playerV).Transform.DetachFromParent();
        Need(playerA).Enabled = true;
        playerA.SetBool("Death", true);
        Need(bladeS.blade1).GetComponent<MeshRenderer>()!.Enabled = true;
        playerV.Transform.Position = Need(dPos).Position;
        Need(followC).Enabled = false;
        Need(Need(UIMAN).hand).SetActive(false);
        counter = 0f;
        StartRoutine(WaiterF(0f));
    }

    /// <summary>Counts one dead enemy; the last one clears the level while the hero lives.</summary>
    public void EnemyDied()
    {
        counter += 1f;
        if (enNumber <= counter && !death)
        {
            Need(Need(UIMAN).endUI).SetActive(true);
            Need(UIMAN.pauseB).SetActive(false);
            Need(UIMAN.chakramUI).SetActive(false);
            Need(UIMAN.deadUI).SetActive(false);
            begin = false;
            Need(lr_1).Enabled = false;
            Time.TimeScale = 1f;
        }
    }

    /// <summary>Registers one enemy in the tally.</summary>
    public void EnemyRegistered() => enNumber += 1f;

    bool IArenaHero.Playing { get => begin; set => begin = value; }

    bool IArenaHero.IsDead => death;

    bool IArenaHero.Flying => fly;

    HealthBar? IArenaHero.Bar { get => hb; set => hb = value; }

    Transform IArenaHero.BarAnchor => Need(mid);

    Transform IArenaHero.CameraTarget => Need(playerV).Transform;

    void IArenaHero.Die() => Death();

    /// <summary>Reloads the level at normal speed.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        Game.Scenes.Load(Game.Scenes.CurrentName);
    }
}
