/*
 * Checks particle bursts and trails over time in a headless host. BurstTemplate builds an unplaced
 * object that the tests spawn copies of; stepping the host then ages the particles or trail
 * points. Expected counts and frame limits follow from 60 frames a second, so a change to the
 * host's frame time would shift them.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Rendering;

public sealed class EffectsTests
{
    private static GameObject BurstTemplate(int count = 12, float lifetime = 0.5f)
    {
        var template = new GameObject("Pop");
        ParticleEffect effect = template.AddComponent<ParticleEffect>();
        effect.Count = count;
        effect.Lifetime = lifetime;
        // Without variation all particles of a burst die together, which lets the tests predict
        // the frame in which the object goes.
        effect.LifetimeVariation = 0f;
        effect.Speed = 3f;
        effect.StartColor = Color.Yellow;
        effect.EndColor = Color.Red.WithAlpha(0f);
        return template;
    }

    [Fact]
    public void Burst_PlaysWhenSpawned_FadesAndCleansItselfUp()
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        GameObject copy = h.Host.Spawn(BurstTemplate(), new Vector3(1f, 2f, 3f), Quaternion.Identity);
        ParticleEffect effect = copy.GetComponent<ParticleEffect>()!;
        // Read before any step, so the burst must start within Spawn itself.
        Assert.Equal(12, effect.AliveCount);

        var frame = new RenderFrame();
        h.Step();
        h.Host.Rendering.BuildFrame(frame);
        Assert.Equal(12, frame.Meshes.Count);
        // Particles fly out from the spawn point and their colour heads for the end colour.
        Assert.All(frame.Meshes, m => Assert.True(Vector3.Distance(Vector3.Transform(Vector3.Zero, m.World), new Vector3(1f, 2f, 3f)) > 0f));
        Assert.All(frame.Meshes, m => Assert.True(m.Color.G < 0.92f && m.Color.A < 1f));

        // 0.5 s of life at 60 frames a second, with room for rounding: gone and destroyed soon after.
        Assert.True(h.RunUntil(() => copy.IsDestroyed, 40));
        Assert.InRange(h.Host.Clock.FrameCount, 29, 33);
        h.Host.Rendering.BuildFrame(frame);
        Assert.Empty(frame.Meshes);
    }

    [Fact]
    public void Burst_RunsOnScaledTime_UnlessToldOtherwise()
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        h.Host.Clock.TimeScale = 0f;
        GameObject scaled = h.Host.Spawn(BurstTemplate());
        GameObject template = BurstTemplate();
        template.GetComponent<ParticleEffect>()!.UseUnscaledTime = true;
        GameObject unscaled = h.Host.Spawn(template);
        // 60 frames are one second, twice the burst's lifetime. With the time scale at zero the
        // scaled copy does not age at all, while the other one finishes.
        h.Run(60);
        Assert.False(scaled.IsDestroyed);
        Assert.Equal(12, scaled.GetComponent<ParticleEffect>()!.AliveCount);
        Assert.True(unscaled.IsDestroyed);
    }

    [Fact]
    public void Burst_KeptWhenAskedTo_CanPlayAgain_AndSeedsDoNotTouchTheGameRandom()
    {
        var h = new HeadlessHost();
        h.Open("S", _ => { });
        // The first number drawn from seed 1. It matches the host's next number only if the host
        // starts from that seed and nothing has drawn from it before the final check.
        uint before = new Mathematics.GameRandom(1).NextUInt();
        GameObject template = BurstTemplate(count: 5, lifetime: 0.1f);
        template.GetComponent<ParticleEffect>()!.DestroyWhenDone = false;
        GameObject copy = h.Host.Spawn(template);
        ParticleEffect effect = copy.GetComponent<ParticleEffect>()!;
        // A lifetime of 0.1 s is 6 frames, so the burst is long over after 20.
        h.Run(20);
        Assert.False(copy.IsDestroyed);
        Assert.False(effect.IsPlaying);
        effect.Play();
        Assert.Equal(5, effect.AliveCount);
        // The host's own random source is untouched by effects.
        Assert.Equal(before, h.Host.Random.NextUInt());
    }

    [Fact]
    public void Trail_DropsPointsAsItMoves_AndLetsThemGoAfterItsTime()
    {
        var h = new HeadlessHost();
        TrailRenderer? trail = null;
        h.Open("S", w =>
        {
            var go = new GameObject("Bullet");
            trail = go.AddComponent<TrailRenderer>();
            trail.Time = 0.25f;
            trail.MinVertexDistance = 0.1f;
            w.Add(go);
        });
        for (int i = 0; i < 30; i++)
        {
            // Each move of 0.5 exceeds the minimum distance of 0.1, so a point is dropped every
            // frame, and 30 frames outlast the 15 or so that a point lives.
            trail!.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            h.Step();
        }

        // About 0.25 s of points at 60 frames a second.
        Assert.InRange(trail!.PointCount, 14, 17);

        trail.Emitting = false;
        // 20 frames are 0.33 s, longer than the 0.25 s a point is kept, so the trail runs empty.
        h.Run(20);
        Assert.Equal(0, trail.PointCount);

        // Standing still drops no new points.
        trail.Emitting = true;
        h.Run(10);
        // The single point is the one dropped when emitting resumed; 10 frames are only 0.17 s,
        // too short for it to expire.
        Assert.Equal(1, trail.PointCount);
    }
}
