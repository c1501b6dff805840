using Ricochet.Engine.Mathematics;

namespace Ricochet.Engine.Audio;

/// <summary>
/// A small additive synthesiser for effect clips: decaying tones with pitch sweeps, filtered noise, plucked strings.
/// Noise comes from a seeded source, so the same recipe always gives the same samples.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] _buffer;
    private readonly GameRandom _random;

    public Synth(float seconds, ulong seed)
    {
        _buffer = new float[(int)(seconds * Rate)];
        _random = new GameRandom(seed);
    }

    public float Seconds => (float)_buffer.Length / Rate;

    /// <summary>
    /// A tone from <paramref name="start"/> s, sweeping exponentially from <paramref name="from"/> to <paramref name="to"/>
    /// Hz over <paramref name="sweep"/> s, decaying with time constant <paramref name="decay"/> s after a short attack.
    /// <paramref name="shape"/> 0 is a sine, 1 a soft square (odd harmonics), 2 a triangle.
    /// </summary>
    public Synth Tone(float start, float from, float to, float sweep, float amplitude, float decay, float attack = 0.002f, int shape = 0)
    {
        int first = (int)(start * Rate);
        double phase = 0;
        for (int i = first; i < _buffer.Length; i++)
        {
            float t = (float)(i - first) / Rate;
            float envelope = Envelope(t, attack, decay);
            if (envelope < 1e-4f && t > attack)
            {
                break;
            }

            float k = sweep > 0f ? Math.Min(t / sweep, 1f) : 1f;
            double frequency = from * Math.Pow(to / from, k);
            phase += 2 * Math.PI * frequency / Rate;
            float s = shape switch
            {
                1 => (float)(Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5),
                2 => (float)(2 / Math.PI * Math.Asin(Math.Sin(phase))),
                _ => (float)Math.Sin(phase),
            };
            _buffer[i] += s * amplitude * envelope;
        }

        return this;
    }

    /// <summary>
    /// Noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (optionally also a high-pass at
    /// <paramref name="highPass"/> Hz), decaying with time constant <paramref name="decay"/>.
    /// </summary>
    public Synth Noise(float start, float amplitude, float decay, float cutoff, float attack = 0.001f, float highPass = 0f)
    {
        int first = (int)(start * Rate);
        float lowA = Coefficient(cutoff), highA = highPass > 0f ? Coefficient(highPass) : 0f;
        float low = 0f, lowOfLow = 0f;
        for (int i = first; i < _buffer.Length; i++)
        {
            float t = (float)(i - first) / Rate;
            float envelope = Envelope(t, attack, decay);
            if (envelope < 1e-4f && t > attack)
            {
                break;
            }

            float n = _random.Range(-1f, 1f);
            low += lowA * (n - low);
            lowOfLow += highA * (low - lowOfLow);
            float s = highPass > 0f ? low - lowOfLow : low;
            _buffer[i] += s * amplitude * envelope;
        }

        return this;
    }

    /// <summary>Noise whose low-pass cutoff glides from <paramref name="from"/> to <paramref name="to"/> Hz, under a rise-and-fall envelope.</summary>
    public Synth Whoosh(float start, float length, float amplitude, float from, float to)
    {
        int first = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), _buffer.Length - first);
        float low = 0f, lowOfLow = 0f;
        for (int i = 0; i < count; i++)
        {
            float k = (float)i / count;
            float cutoff = from * MathF.Pow(to / from, k);
            float a = Coefficient(cutoff);
            float n = _random.Range(-1f, 1f);
            low += a * (n - low);
            lowOfLow += Coefficient(cutoff * 0.25f) * (low - lowOfLow);
            float envelope = MathF.Pow(MathF.Sin(MathF.PI * k), 2f);
            _buffer[first + i] += (low - lowOfLow) * amplitude * envelope;
        }

        return this;
    }

    /// <summary>A plucked string (a delay line of noise, averaged each pass) at <paramref name="frequency"/> Hz.</summary>
    public Synth Pluck(float start, float frequency, float amplitude, float damping = 0.996f)
    {
        int first = (int)(start * Rate);
        int period = Math.Max(2, (int)(Rate / frequency));
        var line = new float[period];
        for (int i = 0; i < period; i++)
        {
            line[i] = _random.Range(-1f, 1f);
        }

        int at = 0;
        for (int i = first; i < _buffer.Length; i++)
        {
            int next = (at + 1) % period;
            float s = line[at];
            line[at] = 0.5f * (line[at] + line[next]) * damping;
            at = next;
            _buffer[i] += s * amplitude;
        }

        return this;
    }

    /// <summary>Short clicks at random moments within a window (crackle, debris).</summary>
    public Synth Crackle(float start, float window, int count, float amplitude, float cutoff)
    {
        for (int c = 0; c < count; c++)
        {
            float at = start + window * _random.Value();
            float level = amplitude * _random.Range(0.3f, 1f);
            Noise(at, level, 0.004f + 0.01f * _random.Value(), cutoff);
        }

        return this;
    }

    /// <summary>Random high pings within a window (glass).</summary>
    public Synth Tinkles(float start, float window, int count, float amplitude, float low, float high)
    {
        for (int c = 0; c < count; c++)
        {
            float at = start + window * _random.Value() * _random.Value();
            float f = _random.Range(low, high);
            Tone(at, f, f * 0.98f, 0.1f, amplitude * _random.Range(0.4f, 1f), 0.04f + 0.12f * _random.Value());
        }

        return this;
    }

    /// <summary>Finishes the clip: short fades at both ends (no clicks), peak scaled to <paramref name="peak"/>.</summary>
    public AudioClip Build(string name, float peak = 0.45f)
    {
        int fade = Math.Min(_buffer.Length / 4, Rate * 3 / 1000);
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            _buffer[i] *= g;
            _buffer[^(i + 1)] *= g;
        }

        float max = 1e-9f;
        foreach (float s in _buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var samples = new short[_buffer.Length];
        float gain = peak / max * short.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(_buffer[i] * gain), short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float Coefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, Rate * 0.45f) / Rate);
}
