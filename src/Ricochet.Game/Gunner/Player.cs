/*
 * Runs the gunner's level from load to win or death. OnCreate turns the saved weapon and hat into
 * flags and calls SetUpWeapon, which fills the muzzle, speed and ricochet fields that aiming and
 * firing read later. OnFrame drives the rest: it spins the chair, runs Aim while the body lives,
 * then tests for death and for the win, so a shot released this frame goes off before the win
 * test. Aim needs both onceD and finished to be false, so either one ends play. Finish writes the
 * result to Store, where the next OnCreate finds its weapon and hat.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.UI;
using Ricochet.Game.CameraSound;
using Ricochet.Game.ChakramHero;
using Ricochet.Game.Progress;
using Ricochet.Game.Ragdolls;

namespace Ricochet.Game.Gunner;

/// <summary>
/// The gunner hero on his chair: takes the saved weapon and hat, spins the chair while recoil slides it, aims and
/// fires while the level plays, shows the death panel once when his body dies, and keeps the gunner tally.
/// </summary>
public sealed partial class Player : Script
{
    /// <summary>Time scale while the finger is held.</summary>
    public const float AimTimeScale = 0.2f;

    public GameObject? bullet;
    public GameObject? bulletClone;
    public GameObject? bulletClone2;
    public GameObject? DBG;
    public GameObject? bulletCloneS1;
    public GameObject? bulletCloneS2;
    public GameObject? bulletCloneS3;
    public GameObject? bulletCloneS4;
    public GameObject? missile;
    public GameObject? cenObj;
    public GameObject? bulletsParent;
    public GameObject? glasses;
    public GameObject? sniperEff1;
    public GameObject? sniperEff2;
    public GameObject? shutgunEff1;
    public GameObject? shutgunEff2;
    public GameObject? eff1;
    public GameObject? eff2;
    /// <summary>
    /// AimView writes these four pellet directions while the shotgun aims, and Fire reads them on
    /// release. They must stay unit length, since Pellet multiplies them by attackForce without
    /// normalizing.
    /// </summary>
    public Vector3 rotated;
    public Vector3 rotated2;
    public Vector3 rotated3;
    public Vector3 rotated4;
    public Transform? firePoint_V;
    public Transform? firePoint;
    public Transform? cam;
    public Transform? firePoint2;
    public Transform? firePointSniper;
    public Transform? firePointShutgun;
    public Transform? firePointBazuka;
    public Transform? firePointSMG;
    public Transform? r2;
    public Transform? r3;
    public Transform? fiP;
    public Transform? fiP2;
    public Transform? fiP3;
    public Transform? fiP4;
    public Transform? ref1;
    public Transform? ref2;
    public Transform? ref3;
    public Transform? ref4;
    /// <summary>
    /// Aim direction, not unit length: Hold stores the flat offset from hero to finger point, and
    /// AimView and Release use fiP minus fireP when there is no such offset. Speed and recoil code
    /// normalizes it first.
    /// </summary>
    public Vector3 cDir;
    public Vector3 fp;
    public Vector3 fireP;
    public Vector3 fpp;
    /// <summary>Launch speed of every projectile, units per second; set per weapon at creation.</summary>
    public float attackForce;
    /// <summary>Shotgun spread unit, degrees.</summary>
    public float sAngle;
    /// <summary>Seconds between the shots of an SMG burst.</summary>
    public float smgRate = 0.1f;
    public float cen = float.PositiveInfinity;
    /// <summary>
    /// OnFrame tests this for exactly 0, which is also its default, so with InnoSave at 0 the count
    /// must be in place before the first frame or the level is won at once.
    /// </summary>
    public float enCounter;
    public float innoC;
    public float IR;
    public float InnoSave;
    public float endStar;
    public float currentPer;
    /// <summary>Fill amount per unscaled second.</summary>
    public float perSpeed;
    /// <summary>Recoil impulse on the chair per shot.</summary>
    public float chairForce;
    /// <summary>Shots fly level at height −bulletHeight.</summary>
    public float bulletHeight = 3.2f;
    public int seeInd;
    public int CurrentLevel;
    /// <summary>Wall contacts each bullet survives.</summary>
    public int richo;
    /// <summary>
    /// True from the first held frame with a real aim direction until Release clears it. It stops
    /// the idle chair spin, which would fight the turn Hold makes, and skips the later shots of an
    /// SMG burst.
    /// </summary>
    public bool hold;
    public bool doubledGun;
    public bool onceD;
    public bool pistol;
    public bool sniper;
    public bool shutgun;
    public bool bazuka;
    public bool SMG;
    public bool cMag;
    public bool started;
    public bool finished;
    public bool w1;
    public bool w2;
    public bool w3;
    public bool w4;
    public bool w5;
    public bool b1;
    public bool b2;
    public bool b3;
    public bool b4;
    public bool b5;
    public bool holdOnly;
    public bool attLock;
    public bool laserLock;
    public string textStar = "";
    public string textLevel = "";
    public RigidBody? rb;
    public RigidBody? chairRb;
    public GameObject? gun_V;
    public GameObject? gun1;
    public GameObject? gun2;
    public GameObject? sniperWeapon;
    public GameObject? shutgunWeapon;
    public GameObject? bazukaWeapon;
    public GameObject? SMG_Weapon;
    public LineRenderer? lr;
    public LineRenderer? lr2;
    public LineRenderer? lr5;
    public LineRenderer? lr6;
    public LineRenderer? lr7;
    public LineRenderer? lr8;
    public HealthBar? healthBar;
    public AnimatedRagdoll? ar;
    public Button? button;
    public UiImage? bossIm;
    public CameraC? camC;
    public LayerMask refLayers = LayerMask.All;
    public LayerMask PointLayer = LayerMask.All;
    public Vector3 refPos0;
    public Vector3 refPos1;
    public Vector3 refPos2;
    public Vector3 refPos3;
    public Vector3 hitPoint;
    public bool aimWaiter;
    public VirtualJoystick? js;
    public GameObject? pause;
    public GameObject? begin;
    public GameObject? end;
    public GameObject? s1;
    public GameObject? s2;
    public GameObject? s3;
    public GameObject? info1;
    public GameObject? info2;
    public GameObject? dead;
    public GameObject? gb;
    public GameObject? window;
    public GameObject? hat1;
    public GameObject? hat2;
    public GameObject? hat3;

    protected override void OnCreate()
    {
        Game.Display.VSyncCount = 0;
        Game.Display.TargetFrameRate = 300;
        camC = CameraRig.Find(Game);

        // Every gunner level counts the four guns and the first hat as unlocked, and level 1 as done.
        for (int n = 1; n <= 6; n++)
        {
            Store.SetInt("W" + n, 1);
        }

        Need(js).GameObject.SetActive(false);

        // A missing key gives 0, the pistol. The flags come from one number, so at most one is
        // true, which the separate tests in SetUpWeapon rely on; a value outside 0 to 4 equips no
        // gun and Fire does nothing.
        int weapon = Store.GetInt(SavedKeys.Weapon, 0);
        pistol = weapon == 0;
        sniper = weapon == 1;
        SMG = weapon == 2;
        shutgun = weapon == 3;
        bazuka = weapon == 4;

        switch (Store.GetInt(SavedKeys.Hat, 0))
        {
            case 1:
                Need(hat1).SetActive(true);
                break;
            case 2:
                Need(hat2).SetActive(true);
                break;
            case 3:
                Need(hat3).SetActive(true);
                break;
        }

        cen = float.PositiveInfinity;
        SetUpWeapon();
        cam = Game.MainCamera?.Transform;
    }

    protected override void OnStart()
    {
        IR = innoC;
        // InnoSave keeps the count as it stood at start; OnFrame tests this copy, so a later
        // change to innoC does not affect the win test.
        InnoSave = innoC;
    }

    protected override void OnFrame()
    {
        RigidBody chair = Need(chairRb);
        if (!hold)
        {
            // A sliding chair spins, the faster the faster it slides.
            Quaternion now = chair.Rotation;
            // The target is 4 degrees per unit of speed about the chair's own up axis. At speed 10
            // that is 40 degrees, of which a 0.02 s frame takes a tenth, about 4 degrees. The
            // clamp to 1 keeps frames longer than 0.2 s from overshooting the target.
            Quaternion turned = now * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 4f * chair.Velocity.Length() * MathF.PI / 180f);
            chair.MoveRotation(Quaternion.Lerp(now, turned, Math.Clamp(5f * Time.DeltaTime, 0f, 1f)));
        }

        Button ui = Need(button);
        if (ui.stop)
        {
            Need(lr).Enabled = false;
        }

        AnimatedRagdoll body = Need(ar);
        if (!body.dead && !onceD && !ui.stop && !finished)
        {
            Aim();
        }

        // Both Aim and this panel wait while ui.stop is set: a body that dies during a stop gets
        // its panel once the stop ends.
        if (body.dead && !onceD && !ui.stop && !finished)
        {
            DeathScreen();
        }

        if (enCounter == 0f && InnoSave == 0f && !finished && !body.dead)
        {
            endStar = 3f;
            Need(s1).SetActive(true);
            Need(s2).SetActive(true);
            Need(s3).SetActive(true);
            Finish();
            finished = true;
        }

        if (finished && !w1 && !w2 && !w3 && !w4 && !w5 && window is { ActiveInHierarchy: true })
        {
            UiImage fill = Need(bossIm);
            if (fill.FillAmount < currentPer)
            {
                // Unscaled time keeps the bar at the same pace if the time scale is still lowered.
                // The test comes before the step, so the bar may end up to one step past
                // currentPer.
                fill.FillAmount += perSpeed * Time.UnscaledDeltaTime;
                if (window.GetComponent<UiImage>() is { Enabled: false } image)
                {
                    image.Enabled = true;
                }
            }
        }
    }

    /// <summary>
    /// The level is won: the end panel comes up, the level and its stars are saved (a star already earned is not
    /// counted again), and the boss-progress and unlock windows this level asks for show; an unlock equips its item.
    /// </summary>
    private void Finish()
    {
        Need(end).SetActive(true);
        Need(pause).SetActive(false);
        Need(js).GameObject.SetActive(false);
        Need(Need(DBG).GetComponent<UiImage>()).Enabled = true;
        CurrentLevel = Game.Scenes.CurrentBuildIndex + 1;
        CameraC rig = Need(camC);
        rig.SoundEff(Need(rig.wS), 1f);
        Need(bulletsParent).SetActive(false);
        ClearLine(Need(lr));
        ClearLine(Need(lr2));
        if (shutgun)
        {
            ClearLine(Need(lr5));
            ClearLine(Need(lr6));
            ClearLine(Need(lr7));
            ClearLine(Need(lr8));
        }

        int c = CurrentLevel;
        // Level c marks key c + 5 because W1 to W5 belong to the guns and the first hat: level 1
        // writes W6 and level 2 writes W7.
        textLevel = "W" + (c + 5);
        Store.SetInt(textLevel, 1);
        // A level owns three consecutive star keys. On level 2 with endStar 3, 3 * 2 - 3 + 3 gives
        // L6, then come L5 and L4; level 1 has L1 to L3.
        for (int star = (int)endStar; star >= 1; star--)
        {
            // endStar 1 keeps the first key, 2 the second then the first, 3 all three from the top.
            textStar = "L" + (3 * c - 3 + star);
            if (Store.GetInt(textStar, 0) == 0)
            {
                Store.SetInt(SavedKeys.Star, Store.GetInt(SavedKeys.Star, 0) + 1);
            }

            Store.SetInt(textStar, 1);
        }

        ReadOnlySpan<bool> boss = [b1, b2, b3, b4, b5];
        for (int n = 1; n <= 5; n++)
        {
            if (!boss[n - 1])
            {
                continue;
            }

            // The tagged object needs two children, the second with the UiImage that OnFrame
            // fills, and a parent that serves as the window. With several b flags set, the highest
            // one stays in bossIm and window.
            gb = Need(FindWithTag("B" + n), "B" + n);
            Transform shown = gb.Transform;
            shown.GetChild(0).GameObject.SetActive(true);
            shown.GetChild(1).GameObject.SetActive(true);
            bossIm = shown.GetChild(1).GameObject.GetComponent<UiImage>();
            window = shown.Parent?.GameObject;
        }

        ReadOnlySpan<bool> unlock = [w1, w2, w3, w4, w5];
        for (int n = 1; n <= 5; n++)
        {
            if (!unlock[n - 1])
            {
                continue;
            }

            gb = Need(FindWithTag("G" + n), "G" + n);
            gb.Transform.GetChild(0).GameObject.SetActive(true);
            Store.SetInt("W" + n, 1);
            // Numbers 1 to 4 are the saved weapon values OnCreate reads, so 3 equips the shotgun
            // next time; 5 stands for the first hat. With several flags set, the highest weapon
            // number is written last and stays.
            if (n <= 4)
            {
                Store.SetInt(SavedKeys.Weapon, n);
            }
            else
            {
                Store.SetInt(SavedKeys.Hat, 1);
            }
        }
    }

    /// <summary>
    /// Turns the one true weapon flag into the fields that aiming and firing share: gun_V,
    /// firePoint_V, attackForce and richo. The bazuka leaves richo alone, since its rocket does not
    /// pass through HandOver.
    /// </summary>
    private void SetUpWeapon()
    {
        if (pistol)
        {
            if (doubledGun)
            {
                Need(gun1).SetActive(true);
                Need(lr2).GameObject.SetActive(true);
            }

            richo = 2;
            Need(gun2).SetActive(true);
            gun_V = gun2;
            firePoint_V = firePoint;
            attackForce = 34f;
        }

        if (shutgun)
        {
            Equip(Need(shutgunWeapon), firePointShutgun, 30f);
            richo = 1;
            // Pellets turn by 0.66 and 2 times this to either side: about 2.8 and 8.4 degrees,
            // with none straight ahead.
            sAngle = 4.2f;
            WidenArms();
        }

        if (SMG)
        {
            Equip(Need(SMG_Weapon), firePointSMG, 35f);
            richo = 1;
            WidenArms();
        }

        if (bazuka)
        {
            Equip(Need(bazukaWeapon), firePointBazuka, 30f);
            WidenArms();
        }

        if (sniper)
        {
            Equip(Need(sniperWeapon), firePointSniper, 36f);
            richo = 2;
            WidenArms();
        }
    }

    private void Equip(GameObject model, Transform? point, float speed)
    {
        model.SetActive(true);
        gun_V = model;
        firePoint_V = point;
        attackForce = speed;
    }

    /// <summary>The long guns are held with both arms out: the two arm colliders grow to radius 0.2.</summary>
    private void WidenArms()
    {
        Need(Need(r2).GetComponent<CapsuleCollider>()).Radius = 0.2f;
        Need(Need(r3).GetComponent<CapsuleCollider>()).Radius = 0.2f;
    }

    /// <summary>
    /// Called from OnFrame when the body is dead. Setting onceD at the end keeps both this method
    /// and Aim from running again.
    /// </summary>
    private void DeathScreen()
    {
        Need(js).GameObject.SetActive(false);
        ClearLine(Need(lr));
        ClearLine(Need(lr2));
        if (shutgun)
        {
            ClearLine(Need(lr5));
            ClearLine(Need(lr6));
            ClearLine(Need(lr7));
            ClearLine(Need(lr8));
        }

        Need(Need(DBG).GetComponent<UiImage>()).Enabled = true;
        Need(hat1).SetActive(false);
        Need(hat2).SetActive(false);
        Need(hat3).SetActive(false);
        Need(Need(ar).mesh).Enabled = false;
        Need(glasses).SetActive(false);
        Need(gun_V).SetActive(false);
        Need(dead).SetActive(true);
        Need(pause).SetActive(false);
        Need(bulletsParent).SetActive(false);
        onceD = true;
    }

    /// <summary>Switches a line off and drops its points.</summary>
    private static void ClearLine(LineRenderer line)
    {
        line.Enabled = false;
        // With no points left, switching the line on again shows nothing until new points are set.
        line.PositionCount = 0;
    }
}
