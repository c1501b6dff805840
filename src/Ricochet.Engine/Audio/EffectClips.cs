/*
 * Turns a fixed set of names into synthesised sound clips and keeps the results for lookup. The
 * first call to Find, or the first read of All, forces the lazy table, which runs BuildAll and so
 * Synthesize once for each entry of Names; later calls only read that table. Synthesize can also
 * be called directly and then bypasses the table, giving a new clip that Find will not return. An
 * unknown name gives null from Find but an exception from Synthesize. ClipLibrary falls back to
 * Find, so a clip added there under the same name hides the one made here.
 */
namespace Ricochet.Engine.Audio;

/// <summary>
/// The game's effect clips, made by code: short, each its own character, the same samples on every run.
/// Built once per process on first use and shared (clips never change).
/// </summary>
public static class EffectClips
{
    /// <summary>The clip names, in the order the camera rig declares them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "bladeThrow", "bodyHit", "groundHit", "ropeHit", "shieldHit", "shieldHitW", "explotionB", "glassS",
        "sniperS", "smgS", "shutgunS", "missileS", "pistolS", "click1", "click2", "glockS", "wS", "metalRes",
        "crackWall", "cut", "bulletCut", "plantCut",
    ];

    /// <summary>
    /// Lazy with a factory lets one thread build while others wait for its result. It also
    /// remembers an exception from the factory, so a single name that fails to synthesise makes
    /// every later Find and All throw too.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(BuildAll);

    /// <summary>Every effect clip, in <see cref="Names"/> order.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            // A new list is made on each read, but it holds the shared clip objects from the
            // table.
            var list = new List<AudioClip>(Names.Count);
            // Walking Names rather than the dictionary fixes the order, since a dictionary
            // promises none when enumerated.
            foreach (string name in Names)
            {
                list.Add(Clips.Value[name]);
            }

            return list;
        }
    }

    /// <summary>The effect clip named <paramref name="name"/>, or null.</summary>
    public static AudioClip? Find(string name) => Clips.Value.GetValueOrDefault(name);

    /// <summary>Synthesises the clip named <paramref name="name"/> afresh.</summary>
    public static AudioClip Synthesize(string name)
    {
        // The seed is computed from the characters because string.GetHashCode differs between
        // processes and would change the samples from run to run. For "wS": 17 * 31 + 119 = 646,
        // then 646 * 31 + 83 = 20109.
        ulong seed = 17;
        foreach (char c in name)
        {
            seed = seed * 31 + c;
        }

        // Names are matched exactly, case and spelling included, so renaming a clip means changing
        // its arm here, its entry in Names and its callers together. A name listed without an arm
        // throws and breaks the whole table; an arm without a listing works here, yet Find returns
        // null for it.
        return name switch
        {
            "bladeThrow" => new Synth(0.4f, seed).Whoosh(0f, 0.38f, 1f, 500f, 4000f).Tone(0.05f, 260f, 520f, 0.3f, 0.15f, 0.12f, 0.05f).Build(name),
            "bodyHit" => new Synth(0.22f, seed).Tone(0f, 120f, 55f, 0.08f, 1f, 0.06f).Noise(0f, 0.6f, 0.03f, 900f).Build(name),
            "groundHit" => new Synth(0.18f, seed).Tone(0f, 190f, 95f, 0.05f, 0.8f, 0.04f).Noise(0f, 0.9f, 0.012f, 2500f).Build(name),
            "ropeHit" => new Synth(0.4f, seed).Pluck(0f, 196f, 0.9f, 0.994f).Noise(0f, 0.2f, 0.01f, 3000f).Build(name),
            "shieldHit" => new Synth(0.55f, seed)
                .Tone(0f, 420f, 418f, 0.5f, 0.8f, 0.25f).Tone(0f, 1067f, 1060f, 0.5f, 0.5f, 0.17f)
                .Tone(0f, 1731f, 1725f, 0.5f, 0.35f, 0.11f).Tone(0f, 2390f, 2385f, 0.5f, 0.25f, 0.07f)
                .Noise(0f, 0.5f, 0.006f, 6000f).Build(name),
            "shieldHitW" => new Synth(0.2f, seed).Tone(0f, 330f, 300f, 0.1f, 0.8f, 0.04f).Tone(0f, 880f, 860f, 0.1f, 0.4f, 0.02f)
                .Noise(0f, 0.5f, 0.01f, 1500f).Build(name),
            "explotionB" => new Synth(1.1f, seed).Noise(0f, 1f, 0.35f, 420f, 0.006f).Tone(0f, 60f, 32f, 0.5f, 0.7f, 0.3f, 0.004f)
                .Crackle(0.02f, 0.5f, 30, 0.35f, 2500f).Build(name, 0.5f),
            "glassS" => new Synth(0.75f, seed).Noise(0f, 0.6f, 0.03f, 9000f, 0.001f, 2000f)
                .Tinkles(0f, 0.45f, 16, 0.35f, 2400f, 6200f).Build(name),
            "sniperS" => new Synth(0.65f, seed).Noise(0f, 1f, 0.015f, 9000f).Noise(0.005f, 0.7f, 0.2f, 1100f)
                .Tone(0f, 110f, 60f, 0.1f, 0.5f, 0.1f).Build(name, 0.5f),
            "smgS" => new Synth(0.1f, seed).Noise(0f, 1f, 0.018f, 3200f).Tone(0f, 900f, 600f, 0.03f, 0.3f, 0.02f, 0.001f, 1).Build(name),
            "shutgunS" => new Synth(0.45f, seed).Noise(0f, 1f, 0.11f, 900f, 0.002f).Tone(0f, 75f, 40f, 0.15f, 0.8f, 0.1f)
                .Noise(0f, 0.5f, 0.01f, 7000f).Build(name, 0.5f),
            "missileS" => new Synth(0.65f, seed).Whoosh(0f, 0.62f, 1f, 250f, 2600f).Tone(0f, 140f, 420f, 0.5f, 0.3f, 0.3f, 0.08f, 1)
                .Noise(0f, 0.4f, 0.02f, 3000f).Build(name),
            "pistolS" => new Synth(0.2f, seed).Noise(0f, 1f, 0.035f, 2600f).Tone(0f, 230f, 110f, 0.05f, 0.6f, 0.04f).Build(name),
            "click1" => new Synth(0.035f, seed).Tone(0f, 1800f, 1700f, 0.02f, 1f, 0.007f, 0.0005f).Build(name, 0.35f),
            "click2" => new Synth(0.05f, seed).Tone(0f, 1200f, 1150f, 0.02f, 1f, 0.008f, 0.0005f)
                .Tone(0.016f, 1600f, 1550f, 0.02f, 0.6f, 0.006f, 0.0005f).Build(name, 0.35f),
            "glockS" => new Synth(0.15f, seed).Noise(0f, 1f, 0.022f, 4200f).Tone(0f, 340f, 170f, 0.04f, 0.5f, 0.03f).Build(name),
            "wS" => new Synth(0.95f, seed).Tone(0f, 523.25f, 523.25f, 0f, 0.5f, 0.2f, 0.005f, 2)
                .Tone(0.12f, 659.25f, 659.25f, 0f, 0.5f, 0.2f, 0.005f, 2).Tone(0.24f, 783.99f, 783.99f, 0f, 0.5f, 0.22f, 0.005f, 2)
                .Tone(0.36f, 1046.5f, 1046.5f, 0f, 0.6f, 0.35f, 0.005f, 2).Build(name),
            "metalRes" => new Synth(0.4f, seed).Tone(0f, 1480f, 1475f, 0.3f, 0.7f, 0.12f).Tone(0f, 2220f, 2210f, 0.3f, 0.45f, 0.08f)
                .Tone(0f, 3010f, 3000f, 0.3f, 0.3f, 0.05f).Noise(0f, 0.3f, 0.004f, 8000f).Build(name),
            "crackWall" => new Synth(0.6f, seed).Crackle(0f, 0.4f, 45, 0.8f, 3500f).Noise(0f, 0.6f, 0.2f, 300f, 0.01f).Build(name),
            "cut" => new Synth(0.25f, seed).Whoosh(0f, 0.14f, 0.9f, 2500f, 9000f).Tone(0.02f, 3300f, 2700f, 0.1f, 0.35f, 0.06f).Build(name),
            "bulletCut" => new Synth(0.14f, seed).Tone(0f, 2700f, 1300f, 0.1f, 0.8f, 0.05f).Noise(0f, 0.25f, 0.008f, 6000f).Build(name),
            "plantCut" => new Synth(0.18f, seed).Tone(0f, 540f, 180f, 0.06f, 0.9f, 0.05f).Noise(0f, 0.5f, 0.02f, 1000f).Build(name),
            _ => throw new ArgumentException($"no effect clip named '{name}'", nameof(name)),
        };
    }

    private static Dictionary<string, AudioClip> BuildAll()
    {
        // Ordinal comparison keeps lookups case-sensitive, matching the switch in Synthesize and
        // the dictionary in ClipLibrary.
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (string name in Names)
        {
            // Assigning through the indexer means a name listed twice would replace its earlier
            // clip instead of throwing.
            clips[name] = Synthesize(name);
        }

        return clips;
    }
}
