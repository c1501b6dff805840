using System.Numerics;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Scene;
using Ricochet.Game.ChakramHero;

namespace Ricochet.Game.CameraSound;

/// <summary>The camera rig on the main camera: follows the hero between two side bounds, and plays every sound effect.</summary>
public sealed class CameraC : Script
{
    public Transform? player;
    public Chakram? chakram;
    /// <summary>Share of the remaining way covered per second (times the frame time, clamped to [0, 1]).</summary>
    public float camSpeed = 5f;
    /// <summary>Height above the target, units.</summary>
    public float yValue = 20f;
    /// <summary>Distance behind the target along −z, units.</summary>
    public float zValue = 14f;
    public float initalHeight;
    public Transform? hitEn;
    public Transform? camB_Right;
    public Transform? camB_Left;
    public int counter;
    public bool hit;
    public bool begin = true;
    public AudioSource? audioS;

    public AudioClip? bladeThrow;
    public AudioClip? bodyHit;
    public AudioClip? groundHit;
    public AudioClip? ropeHit;
    public AudioClip? shieldHit;
    public AudioClip? shieldHitW;
    public AudioClip? explotionB;
    public AudioClip? glassS;
    public AudioClip? sniperS;
    public AudioClip? smgS;
    public AudioClip? shutgunS;
    public AudioClip? missileS;
    public AudioClip? pistolS;
    public AudioClip? click1;
    public AudioClip? click2;
    public AudioClip? glockS;
    public AudioClip? wS;
    public AudioClip? metalRes;
    public AudioClip? crackWall;
    public AudioClip? cut;
    public AudioClip? bulletCut;
    public AudioClip? plantCut;

    // The hero the rig reads: its chakram hero, or in a level without one the hero holding the "FallowC" point.
    [NotCopied] private IArenaHero? _hero;

    /// <summary>The level's hero, as the rig and the level controller reach him.</summary>
    public IArenaHero Hero => Need(FindHero());

    protected override void OnCreate()
    {
        player = Need(FindHero()).CameraTarget;
        initalHeight = player.Position.Y + yValue;
    }

    protected override void OnFrame()
    {
        if (!begin)
        {
            return;
        }

        Vector3 p = Need(player).Position;
        float x = p.X;
        if (x < Need(camB_Left).Position.X)
        {
            x = camB_Left.Position.X;
        }
        else if (x > Need(camB_Right).Position.X)
        {
            x = camB_Right.Position.X;
        }

        Follow(new Vector3(x, p.Y + yValue, p.Z - zValue));
        if (Need(FindHero()).IsDead)
        {
            Follow(new Vector3(p.X, initalHeight / 42f, p.Z - zValue / 42f - 4f));
        }
    }

    /// <summary>Plays <paramref name="sfx"/> once at <paramref name="volume"/> through the rig's source.</summary>
    public void SoundEff(AudioClip sfx, float volume) => Need(audioS).PlayOneShot(sfx, volume);

    public void CamBack()
    {
    }

    public void FallowNor()
    {
    }

    private IArenaHero? FindHero() => chakram ?? (_hero ??= ArenaHero.Find(Game.World).Hero);

    private void Follow(Vector3 target)
    {
        float t = Math.Clamp(camSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position += (target - Transform.Position) * t;
    }
}
