using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Audio;

/// <summary>
/// Plays clips for its object. <see cref="PlayOneShot"/> asks for one play of a clip at the volume scale times
/// <see cref="Volume"/>; the host queues the request for the window's mixer (headless runs keep it for tests).
/// A source that is disabled or whose object is hidden plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;

    /// <summary>0 to 1; 0 mutes.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsLive || Host is not { } host)
        {
            return;
        }

        host.Audio.Enqueue(new PlayRequest(clip, MathF.Max(0f, volumeScale) * _volume, this, host.Clock.FrameCount));
    }
}

/// <summary>One play of a clip: the clip, the volume it plays at (the source's volume applied), who asked and when.</summary>
public readonly record struct PlayRequest(AudioClip Clip, float Volume, AudioSource Source, long Frame)
{
    /// <summary>True when nothing would be heard.</summary>
    public bool IsSilent => Volume <= 0f;
}
