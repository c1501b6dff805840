using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;
using Ricochet.Game.CameraSound;

namespace Ricochet.Game.ChakramHero;

/// <summary>The hero's cutting body in flight: spins its skin, counts wall bounces, cuts what its trigger touches.</summary>
public sealed class Blade : Script
{
    public Chakram? chakram;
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

    protected override void OnStart() => cam = CameraRig.Find(Game);

    protected override void OnFrame()
    {
        // Spin in proportion to the flight speed, about the skin's own axes.
        float degrees = Time.DeltaTime * rb!.Velocity.Length() * 32f;
        blade1!.Rotate(Transform.Up * degrees);
    }

    protected override void OnTriggerEnter(in Contact contact)
    {
        // Cutting rules per foe kind slot in here as the foes arrive: robots first (also after the
        // hero's death), then melee walkers, ranged walkers, and walker armour on layer 22.
        _ = contact;
    }

    protected override void OnCollisionEnter(in Contact contact)
    {
        string tag = contact.GameObject.Tag;
        if (tag is "Floor" or "FloorIn")
        {
            Transform.Rotation = VectorMath.LookRotation(rb!.Velocity, Vector3.UnitY);
            StartRoutine(WallTimer());
            cam!.SoundEff(cam.groundHit!, 1f);
            bounceCounter += 1f;
            if (bounceCounter >= bounceNumber)
            {
                rb.Drag = 5f;
                StartRoutine(chakram!.WaiterD(0.6f));
                chakram.OutOfChakram();
            }
        }

        bounce = true;
    }

    private IEnumerator<Wait> WallTimer()
    {
        wallHit = true;
        yield return Wait.ForSeconds(0.08f);
        wallHit = false;
    }
}
