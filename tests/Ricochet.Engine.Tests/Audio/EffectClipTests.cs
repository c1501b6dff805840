/*
 * Guards the built-in sound effects: their names and order, their length and level, and that they
 * can be told apart. The tests work on the 16-bit samples themselves, with no playback. The
 * pairwise test adds up differences in loudness over time, zero crossings and length, which the
 * private helpers at the end compute.
 */
using Ricochet.Engine.Audio;

namespace Ricochet.Engine.Tests.Audio;

public sealed class EffectClipTests
{
    [Fact]
    public void EveryClipOfTheRig_Exists_InDeclarationOrder()
    {
        string[] rig =
        [
            "bladeThrow", "bodyHit", "groundHit", "ropeHit", "shieldHit", "shieldHitW", "explotionB", "glassS",
            "sniperS", "smgS", "shutgunS", "missileS", "pistolS", "click1", "click2", "glockS", "wS", "metalRes",
            "crackWall", "cut", "bulletCut", "plantCut",
        ];
        // Sequences are compared in order, so adding, removing or moving a clip needs the same
        // change in this list.
        Assert.Equal(rig, EffectClips.All.Select(c => c.Name));
    }

    public static TheoryData<string> Names() => [.. EffectClips.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_IsShort_Audible_Unclipped_AndStartsAndEndsInSilence(string name)
    {
        AudioClip clip = EffectClips.Find(name)!;
        Assert.InRange(clip.Length, 0.02f, 1.2f);
        short[] s = clip.Samples;
        // The cast to int comes first because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in 16 bits.
        int peak = s.Max(v => Math.Abs((int)v));
        // Loud enough to hear, with headroom for the rig's volumes of up to 2.
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue / 2 + 1);
        // 300 is under 1% of full scale; a larger jump out of or into silence could be heard as a
        // click.
        Assert.InRange(Math.Abs((int)s[0]), 0, 300);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 300);
        // A single spike could satisfy the peak check, so the average power is checked as well.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 200, $"{name} is nearly silent (rms {rms:0})");
    }

    [Fact]
    public void Synthesis_IsDeterministic()
    {
        foreach (string name in EffectClips.Names)
        {
            Assert.Equal(EffectClips.Find(name)!.Samples, EffectClips.Synthesize(name).Samples);
        }
    }

    [Fact]
    public void NoTwoClipsSoundAlike()
    {
        // Compare length, coarse loudness envelopes and brightness (zero crossings a second): each pair differs.
        AudioClip[] clips = [.. EffectClips.All];
        for (int i = 0; i < clips.Length; i++)
        {
            for (int j = i + 1; j < clips.Length; j++)
            {
                Assert.True(Distance(clips[i], clips[j]) > 0.05, $"{clips[i].Name} and {clips[j].Name} are too alike");
            }
        }
    }

    /// <summary>
    /// Sums three differences, each 0 for identical clips. One clear difference is enough to pass:
    /// lengths of 0.2 s and 0.25 s alone give 0.05 / 0.25 = 0.2, over the 0.05 limit.
    /// </summary>
    private static double Distance(AudioClip a, AudioClip b)
    {
        double[] ea = Envelope(a), eb = Envelope(b);
        double envelope = 0;
        for (int k = 0; k < ea.Length; k++)
        {
            envelope += Math.Abs(ea[k] - eb[k]);
        }

        double brightness = Math.Abs(Crossings(a) - Crossings(b)) / Math.Max(Crossings(a), Crossings(b));
        double length = Math.Abs(a.Length - b.Length) / Math.Max(a.Length, b.Length);
        return envelope / ea.Length + brightness + length;
    }

    /// <summary>Mean loudness over 20 ms slices of the first 600 ms, relative to full scale.</summary>
    private static double[] Envelope(AudioClip c)
    {
        int slice = c.SampleRate / 50;
        var e = new double[30];
        for (int k = 0; k < e.Length; k++)
        {
            double sum = 0;
            int n = 0;
            for (int i = k * slice; i < (k + 1) * slice && i < c.Samples.Length; i++, n++)
            {
                sum += Math.Abs((int)c.Samples[i]);
            }

            // Slices past the clip's end count as silence, so the array has 30 entries for a clip
            // of any length and Distance can pair them by index.
            e[k] = n == 0 ? 0 : sum / n / short.MaxValue;
        }

        return e;
    }

    /// <summary>
    /// Counts sign changes per second, taking zero as positive; a steady 440 Hz tone gives about
    /// 880.
    /// </summary>
    private static double Crossings(AudioClip c)
    {
        int count = 0;
        for (int i = 1; i < c.Samples.Length; i++)
        {
            if ((c.Samples[i - 1] < 0) != (c.Samples[i] < 0))
            {
                count++;
            }
        }

        return count / c.Length;
    }
}
