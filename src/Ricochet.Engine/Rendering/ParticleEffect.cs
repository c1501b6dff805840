using System.Numerics;
using Ricochet.Engine.Mathematics;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Rendering;

/// <summary>
/// A burst of glowing specks (vanish puffs, explosions, muzzle flashes, pops). It fires <see cref="Count"/> particles
/// each time it comes alive (unless <see cref="PlayOnCreate"/> is off), within <see cref="Spread"/> degrees of its
/// forward; each flies, slows, falls by <see cref="Gravity"/>, shrinks from <see cref="Size"/> to
/// <see cref="EndSize"/> and blends from <see cref="StartColor"/> to <see cref="EndColor"/> over its life.
/// When the last particle is gone the effect destroys its object if <see cref="DestroyWhenDone"/>.
/// </summary>
public sealed class ParticleEffect : Renderer, ITicking
{
    [NotCopied] private Particle[]? _particles;
    [NotCopied] private int _alive;
    [NotCopied] private bool _playing;
    [NotCopied] private GameRandom? _random;

    public int Count { get; set; } = 24;

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Share of the speed that varies between particles (0 to 1).</summary>
    public float SpeedVariation { get; set; } = 0.5f;

    /// <summary>Half-angle of the emission cone around forward, in degrees; 180 throws every way.</summary>
    public float Spread { get; set; } = 180f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Share of the lifetime that varies between particles (0 to 1).</summary>
    public float LifetimeVariation { get; set; } = 0.3f;

    /// <summary>Diameter at birth, world units.</summary>
    public float Size { get; set; } = 0.15f;

    /// <summary>Diameter at death.</summary>
    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of standard gravity pulling particles down.</summary>
    public float Gravity { get; set; }

    /// <summary>Speed lost per second, as a share (1 halves it in about 0.7 s).</summary>
    public float Drag { get; set; } = 1f;

    /// <summary>Share of the colour that glows regardless of light.</summary>
    public float Emissive { get; set; } = 1f;

    /// <summary>Fire when the effect comes alive.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Destroy the object when the burst is over.</summary>
    public bool DestroyWhenDone { get; set; } = true;

    /// <summary>Run on real time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>True from a play until its last particle dies.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>Fires a fresh burst from the object's current pose, replacing any particles still alive.</summary>
    public void Play()
    {
        int count = Math.Max(Count, 0);
        if (_particles is null || _particles.Length < count)
        {
            _particles = new Particle[count];
        }

        _random ??= new GameRandom(Host?.Rendering.NextEffectSeed() ?? 1);
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * VectorMath.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            // Uniform over the spherical cap around +z, then turned to the object's forward.
            float z = cosSpread + (1f - cosSpread) * _random.Value();
            float angle = _random.Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var local = new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
            float speed = Speed * (1f - SpeedVariation * _random.Value());
            float life = MathF.Max(1e-3f, Lifetime * (1f - LifetimeVariation * _random.Value()));
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Age = 0f,
                Life = life,
            };
        }

        _alive = count;
        _playing = true;
    }

    /// <summary>Ends the burst at once (nothing is destroyed).</summary>
    public void Stop()
    {
        _alive = 0;
        _playing = false;
    }

    void ITicking.Tick(GameClock clock)
    {
        if (!_playing || _particles is null)
        {
            return;
        }

        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        Vector3 fall = new Vector3(0f, -9.81f * Gravity, 0f) * dt;
        int alive = 0;
        for (int i = 0; i < _alive; i++)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity = p.Velocity * keep + fall;
            p.Position += p.Velocity * dt;
            _particles[alive++] = p;
        }

        _alive = alive;
        if (_alive == 0)
        {
            _playing = false;
            if (DestroyWhenDone && GameObject.World is { } world)
            {
                world.Destroy(GameObject);
            }
        }
    }

    internal override void Collect(RenderFrame frame)
    {
        if (_particles is null)
        {
            return;
        }

        for (int i = 0; i < _alive; i++)
        {
            ref readonly Particle p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = Size + (EndSize - Size) * t;
            if (size <= 0f)
            {
                continue;
            }

            frame.AddMesh(MeshKind.Particle, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position),
                Color.Lerp(StartColor, EndColor, t), Emissive);
        }
    }

    private protected override void Joined()
    {
        Scene!.Ticking.Add(this);
        if (PlayOnCreate)
        {
            Play();
        }
    }

    private protected override void Left() => Scene!.Ticking.Remove(this);

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}
