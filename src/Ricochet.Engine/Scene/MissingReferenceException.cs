namespace Ricochet.Engine.Scene;

/// <summary>
/// Thrown by <see cref="Script.Need{T}"/> when a reference a callback relies on is not set. The callback runner
/// logs it as a missing reference (script, field, callback) instead of as a fault, and the frame goes on.
/// </summary>
public sealed class MissingReferenceException(string field)
    : Exception($"missing reference '{field}'")
{
    /// <summary>The field (or expression) that was null.</summary>
    public string Field { get; } = field;
}
