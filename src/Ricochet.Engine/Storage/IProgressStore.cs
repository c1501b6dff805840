namespace Ricochet.Engine.Storage;

/// <summary>
/// The persistent key-value store of the saved progress: integers and floats by case-sensitive key.
/// A key never written reads as the caller's default. Every write is durable before the call returns.
/// </summary>
public interface IProgressStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);
}
