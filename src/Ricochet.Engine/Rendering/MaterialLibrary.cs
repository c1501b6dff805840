namespace Ricochet.Engine.Rendering;

/// <summary>Materials by name, for content files and scripts that swap looks.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces <paramref name="material"/> under its name.</summary>
    public Material Add(Material material)
    {
        if (string.IsNullOrEmpty(material.Name))
        {
            throw new ArgumentException("a library material needs a name", nameof(material));
        }

        _byName[material.Name] = material;
        return material;
    }

    /// <summary>Adds a material made of a colour.</summary>
    public Material Add(string name, Color color, float emissive = 0f) => Add(new Material(color, emissive, name));

    /// <summary>The material named <paramref name="name"/>, or null.</summary>
    public Material? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every material, in no particular order.</summary>
    public IEnumerable<Material> All => _byName.Values;
}
