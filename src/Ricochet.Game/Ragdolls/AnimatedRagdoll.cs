using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.Progress;

namespace Ricochet.Game.Ragdolls;

/// <summary>
/// A character's physics body: a ragdoll of rigid bones held upright only by world-axis pushes on a few bones each
/// frame (head up, feet down and apart). It goes limp some time after losing the floor, stands up in two phases some
/// time after finding it, and holds the character's health and death.
/// </summary>
public sealed class AnimatedRagdoll : Script
{
    /// <summary>The bones, each with a rigid body: 0 the hip, 2 and 4 the feet, 6 the head.</summary>
    public Transform[] ragdollPoses = [];
    public GameObject? Alive;
    public GameObject? Dead;
    /// <summary>The hero's object when this body is the hero's; such a body dies only when shot, never of health.</summary>
    public GameObject? Player;
    /// <summary>Upward push on the head while standing, force units (applied as force × frame time).</summary>
    public float headForce;
    /// <summary>Head push once a stand-up has finished.</summary>
    public float standForce;
    public float headForceFirst;
    /// <summary>Floor colliders the foot sensors overlap; on the floor while above 0.</summary>
    public float floorT;
    /// <summary>Downward push on each foot while standing.</summary>
    public float footForce;
    /// <summary>Push on the left foot toward world +x while standing.</summary>
    public float footSideForce1;
    /// <summary>Push on the right foot toward world −x while standing.</summary>
    public float footSideForce2;
    /// <summary>Side pushes of the first stand-up phase.</summary>
    public float fs1;
    public float fs2;
    public float fi1;
    public float fi2;
    /// <summary>Seconds: second wait before an airborne body goes limp.</summary>
    public float turnW;
    /// <summary>Seconds: length of the first stand-up phase.</summary>
    public float standW;
    /// <summary>Seconds from landing to standing up.</summary>
    public float hUPW;
    /// <summary>Seconds: first wait before an airborne body goes limp.</summary>
    public float FallW;
    /// <summary>Upward push on the hip while airborne, which slows the fall.</summary>
    public float antiG;
    public float enCurrentHealth;
    /// <summary>Sword health, set by the character script.</summary>
    public float eh;
    public bool floorTouched2;
    public bool ft1;
    public bool ft2;
    public bool getUp;
    /// <summary>Kill request: the body dies in its next control step.</summary>
    public bool shot;
    public bool s;
    public bool dead;
    public bool d;
    public bool jetPacked;
    public bool injOnce;
    public bool enBoss;
    public bool enBossM;
    public bool enemy;
    public bool inno;
    public bool itar;
    public bool PLA;
    public Material? deadMat;
    public Material? injuredMat;
    public SkinnedBodyRenderer? mesh;

    // The rigid body on each pose entry, found once.
    [NotCopied] private RigidBody?[] _bones = [];

    protected override void OnCreate()
    {
        headForceFirst = headForce;
        fi1 = footSideForce1;
        fi2 = footSideForce2;
        switch (GameObject.Tag)
        {
            case "Enemy":
                enemy = true;
                enCurrentHealth = 1f;
                break;
            case "Player":
                getUp = true;
                Player = GameObject;
                PLA = true;
                break;
            case "Inno":
                inno = true;
                break;
        }

        _bones = new RigidBody?[ragdollPoses.Length];
        for (int i = 0; i < ragdollPoses.Length; i++)
        {
            _bones[i] = ragdollPoses[i]?.GetComponent<RigidBody>();
        }
    }

    protected override void OnFrame()
    {
        if (!PLA)
        {
            CopyAnim();
        }

        if (dead && !d)
        {
            ShowDeath();
        }
    }

    /// <summary>Switches to the injured look; bosses and hostages keep theirs.</summary>
    public void Injure()
    {
        if (enBoss || enBossM || GetComponent<Gunner.Inno>() is not null)
        {
            return;
        }

        Need(mesh).Material = injuredMat;
    }

    /// <summary>The body control step: standing or airborne pushes, the landing and fall routines, and the death test.</summary>
    public void CopyAnim()
    {
        float dt = Time.DeltaTime;
        bool onFloor = floorT > 0f;
        if (onFloor || jetPacked)
        {
            if (!ft1 && !jetPacked)
            {
                StartRoutine(HeadUpWaiter());
                ft1 = true;
                ft2 = false;
            }

            if (getUp && !jetPacked)
            {
                Push(6, Vector3.UnitY * (headForce * dt));
                Push(2, -Vector3.UnitY * (footForce * dt));
                Push(4, -Vector3.UnitY * (footForce * dt));
                Push(2, Vector3.UnitX * (footSideForce1 * dt));
                Push(4, -Vector3.UnitX * (footSideForce2 * dt));
            }

            if (jetPacked && !dead)
            {
                // Opposite pushes on head and hip turn the rider upright without lifting him.
                Push(6, Vector3.UnitY * (headForce * dt));
                Push(0, -Vector3.UnitY * (headForce * dt));
            }
        }
        else if (!dead)
        {
            Push(0, Vector3.UnitY * (antiG * dt));
        }

        if (!onFloor && !ft2)
        {
            StartRoutine(Fall());
            ft2 = true;
            if (!shot)
            {
                ft1 = false;
            }
        }

        if (!s && (shot || (enCurrentHealth <= 0f && Player is null)))
        {
            Die();
        }
    }

    private void Die()
    {
        getUp = false;
        shot = true;
        s = true;
        dead = true;
        ft1 = true;
        if (Player is not null)
        {
            // The seated hero: his bar goes, and the seat's hold on his hip lets go.
            Gunner.Player hero = Need(GetComponent<Gunner.Player>());
            Destroy(Need(Need(hero.healthBar).Transform.Parent).GameObject);
            Need(hero.rb).Constraints = RigidBodyConstraints.None;
        }

        if (jetPacked)
        {
            var bodies = new List<RigidBody>();
            GameObject.GetComponentsInChildren(bodies);
            foreach (RigidBody body in bodies)
            {
                body.UseGravity = true;
            }
        }
    }

    private void ShowDeath()
    {
        if (GameObject.Tag == "Enemy")
        {
            Need(Dead).SetActive(true);
            Need(Alive).SetActive(false);
            Store.SetInt(SavedKeys.EnCounter, Store.GetInt(SavedKeys.EnCounter, 0) + 1);
        }

        Need(mesh).Material = deadMat;
        GameObject root = GameObject.Root;
        root.Tag = GameObject.Untagged;
        Untag(root);
        d = true;
    }

    private static void Untag(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        go.Tag = GameObject.Untagged;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Untag(t.GetChild(i).GameObject);
        }
    }

    private void Push(int entry, Vector3 force)
    {
        if (entry < _bones.Length && _bones[entry] is { } body)
        {
            body.AddForce(force, ForceMode.Force);
        }
        else
        {
            Need<RigidBody>(null, $"ragdollPoses[{entry}]");
        }
    }

    private IEnumerator<Wait> HeadUpWaiter()
    {
        yield return Wait.ForSeconds(hUPW);
        if (floorT > 0f && !shot)
        {
            getUp = true;
            StartRoutine(Stand());
        }
    }

    private IEnumerator<Wait> Stand()
    {
        headForce = headForceFirst;
        footSideForce1 = fs1;
        footSideForce2 = fs2;
        yield return Wait.ForSeconds(standW);
        footSideForce1 = fi1;
        footSideForce2 = fi2;
        headForce = standForce;
    }

    private IEnumerator<Wait> Fall()
    {
        yield return Wait.ForSeconds(FallW);
        yield return Wait.ForSeconds(turnW);
        if (floorT <= 0f && !jetPacked)
        {
            getUp = false;
        }
    }
}
