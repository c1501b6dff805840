namespace Ricochet.Engine.Storage;

/// <summary>A store that lives in memory only (tests, headless runs without a profile).</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => _ints[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value) => _floats[key] = value;

    /// <summary>Integer keys written so far.</summary>
    public IReadOnlyDictionary<string, int> Ints => _ints;

    /// <summary>Float keys written so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
}
