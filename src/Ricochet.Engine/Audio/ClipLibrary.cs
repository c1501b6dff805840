namespace Ricochet.Engine.Audio;

/// <summary>Clips by name: the game's effect clips, plus any added.</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> _added = new(StringComparer.Ordinal);

    /// <summary>The clip named <paramref name="name"/>, or null.</summary>
    public AudioClip? Find(string name) =>
        _added.TryGetValue(name, out AudioClip? clip) ? clip : EffectClips.Find(name);

    /// <summary>Adds or replaces a clip under its name.</summary>
    public void Add(AudioClip clip) => _added[clip.Name] = clip;
}
