using Raylib_cs;
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;

namespace Ricochet.Desktop;

/// <summary>Where play requests end up: the sound card, or nowhere.</summary>
internal interface ISoundOutput : IDisposable
{
    /// <summary>False when the game runs silent.</summary>
    bool IsAudible { get; }

    void Play(in PlayRequest request);
}

/// <summary>Plays nothing: no audio device, or sound turned off for a run.</summary>
internal sealed class SilentSoundOutput : ISoundOutput
{
    public bool IsAudible => false;

    public void Play(in PlayRequest request)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// Plays clips through raylib. Each clip is loaded once, with a few aliases so one effect can overlap itself.
/// Only made once the audio device is known to work: aliasing a sound that failed to load crashes raylib.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    private const int Voices = 4;

    private readonly Dictionary<AudioClip, Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _next = new(ReferenceEqualityComparer.Instance);

    private RaylibSoundOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the audio device; without one, logs a single warning and returns a silent output.</summary>
    public static ISoundOutput Open(EngineLog log)
    {
        if (!LooksLikeAudioExists())
        {
            log.Warn("no audio device found; the game runs silent");
            return new SilentSoundOutput();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            log.Warn("the audio device did not open; the game runs silent");
            return new SilentSoundOutput();
        }

        return new RaylibSoundOutput();
    }

    public void Play(in PlayRequest request)
    {
        if (request.IsSilent)
        {
            return;
        }

        Sound[] voices = VoicesOf(request.Clip);
        int index = _next[request.Clip];
        _next[request.Clip] = (index + 1) % voices.Length;
        Sound voice = voices[index];
        Raylib.SetSoundVolume(voice, MathF.Min(request.Volume, 2f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (Sound[] voices in _sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// On Linux without a sound card node or a sound server socket, opening the device only prints errors, so
    /// skip it. Elsewhere, try.
    /// </summary>
    private static bool LooksLikeAudioExists()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return true;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Environment.GetEnvironmentVariable("PULSE_SERVER") is not null
            || (runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }

    private Sound[] VoicesOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound[]? voices))
        {
            return voices;
        }

        int bytes = clip.Samples.Length * sizeof(short);
        var data = (short*)Raylib.MemAlloc((uint)Math.Max(bytes, 2));
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        _sounds[clip] = voices;
        _next[clip] = 0;
        return voices;
    }
}
