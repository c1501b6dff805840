namespace Ricochet.Engine.Content;

/// <summary>
/// Looks up the assets content files name: effect clips (<c>{"clip": "name"}</c>) and materials (<c>{"material": "name"}</c>).
/// The loader checks the result against the field's declared type; null means the name is unknown, which is a load error.
/// </summary>
public interface IAssetResolver
{
    object? ResolveClip(string name);

    object? ResolveMaterial(string name);
}

/// <summary>Knows no assets: every clip or material reference is reported as unresolved.</summary>
public sealed class NoAssets : IAssetResolver
{
    public static readonly NoAssets Instance = new();

    private NoAssets()
    {
    }

    public object? ResolveClip(string name) => null;

    public object? ResolveMaterial(string name) => null;
}

/// <summary>An <see cref="IAssetResolver"/> made of two lookups (either may be null: nothing of that kind is known).</summary>
public sealed class AssetLookup : IAssetResolver
{
    private readonly Func<string, object?>? _clips;
    private readonly Func<string, object?>? _materials;

    public AssetLookup(Func<string, object?>? clips, Func<string, object?>? materials)
    {
        _clips = clips;
        _materials = materials;
    }

    public object? ResolveClip(string name) => _clips?.Invoke(name);

    public object? ResolveMaterial(string name) => _materials?.Invoke(name);
}
