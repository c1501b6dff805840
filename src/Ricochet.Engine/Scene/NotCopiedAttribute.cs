namespace Ricochet.Engine.Scene;

/// <summary>Marks a field that spawning leaves at its default on the copy (run-time handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
