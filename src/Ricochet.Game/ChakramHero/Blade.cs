using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Arena;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.ChakramHero;

/// <summary>The hero's cutting body in flight: spins its skin, counts wall bounces, cuts what its trigger touches.</summary>
public sealed class Blade : Script
{
    /// <summary>Protection window after a cut on a big walker, seconds.</summary>
    public const float BigWalkerWindow = 0.2f;

    /// <summary>Protection window after the blade glances off armour, seconds.</summary>
    public const float ArmourWindow = 0.04f;

    public Chakram? chakram;
    /// <summary>The blade-throwing hero, on the blade he throws; the chakram hero's own blade leaves it empty.</summary>
    public PlayerN? playerN;
    /// <summary>Point a cut enemy is thrown away from.</summary>
    public Transform? back;
    public Transform? blade1;
    public RigidBody? rb;
    public CameraC? cam;
    public float spinSpeed;
    /// <summary>Wall hits allowed per throw (the loader copies the hero's bounce limit).</summary>
    public float bounceNumber = 3f;
    public float bounceCounter;
    public bool wallHit;
    public bool dead;
    public bool bounce;
    /// <summary>The last melee walker touched.</summary>
    public M1_En? en_M1;
    /// <summary>The last ranged walker touched.</summary>
    public M2_En? en_M2;
    /// <summary>The last robot touched.</summary>
    public Robot? robot;

    protected override void OnStart() => cam = CameraRig.Find(Game);

    protected override void OnFrame()
    {
        // Spin in proportion to the flight speed, about the skin's own axes.
        float degrees = Time.DeltaTime * Need(rb).Velocity.Length() * 32f;
        Need(blade1).Rotate(Transform.Up * degrees);
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        // Robots are cut before anything else, also after the hero's death.
        GameObject other = contact.GameObject;
        if (other.Tag == "Robot")
        {
            robot = Need(other.GetComponent<Robot>());
            CameraC sound = Need(cam);
            sound.SoundEff(Need(sound.cut), 0.8f);
            robot.deadPos = back;
            robot.Dead();
            return;
        }

        if (dead || (playerN is { } thrower ? thrower.death : Need(chakram).death))
        {
            return;
        }

        if (other.GetComponent<M1_En>() is { } walker)
        {
            en_M1 = walker;
            if (walker.popOnce || walker.dmg)
            {
                return;
            }

            if (walker.big)
            {
                walker.currentHealth -= 1f;
                BossHB bar = walker.healthBar!;
                Need(bar.HealthImage).FillAmount = walker.currentHealth / walker.health;
                bar.enPos = contact.Transform;
                walker.dmg = true;
                bar.cTime = bar.healthTimer;
                bar.StartRoutine(bar.WaiterH());
                if (walker.currentHealth <= 0f)
                {
                    Cut(walker);
                }

                walker.dmgTimer = BigWalkerWindow;
            }
            else
            {
                Cut(walker);
            }

            Need(cam).SoundEff(cam.cut!, 1f);
            return;
        }

        if (other.GetComponent<M2_En>() is { } marksman)
        {
            en_M2 = marksman;
            if (marksman.popOnce)
            {
                return;
            }

            marksman.deathSource = back;
            marksman.rngPop = 1;
            marksman.Death();
            Need(cam).SoundEff(cam.cut!, 1f);
            return;
        }

        if (other.GetComponentInRoot<M1_En>() is { } owner)
        {
            en_M1 = owner;
            if (other.Layer == GameLayers.WalkerArmour)
            {
                // Armour turns the blade: a short window, a clang and a knock-back instead of a cut.
                owner.dmg = true;
                owner.dmgTimer = ArmourWindow;
                Need(cam).SoundEff(cam.metalRes!, 0.4f);
                owner.KnockBack();
            }
        }
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag is "Floor" or "FloorIn")
        {
            Transform.Rotation = VectorMath.LookRotation(Need(rb).Velocity, Vector3.UnitY);
            StartRoutine(WallTimer());
            Need(cam).SoundEff(cam.groundHit!, 1f);
            bounceCounter += 1f;
            if (bounceCounter >= bounceNumber && playerN is null)
            {
                rb.Drag = 5f;
                StartRoutine(Need(chakram).WaiterD(0.6f));
                chakram.OutOfChakram();
            }
        }

        bounce = true;
    }

    /// <summary>True for the cutting edge of a blade thrown by the blade-throwing hero: no hero stands behind it.</summary>
    public static bool IsThrown(GameObject edge) => edge.Root.GetComponent<Blade>() is { playerN: not null };

    private void Cut(M1_En walker)
    {
        walker.deathSource = back;
        walker.rngPop = 1;
        walker.Death();
    }

    private IEnumerator<Wait> WallTimer()
    {
        wallHit = true;
        yield return Wait.ForSeconds(0.08f);
        wallHit = false;
    }
}
