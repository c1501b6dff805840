namespace Ricochet.Engine.Rendering;

/// <summary>
/// How a surface looks: a flat colour, lit by the scene's light, plus an emissive share that ignores lighting.
/// Materials are shared between renderers (spawned copies keep the same instance); swap a renderer's
/// material to change its look, or change a material to change every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, float emissive = 0f, string name = "")
    {
        Color = color;
        Emissive = emissive;
        Name = name;
    }

    /// <summary>Name, for content references and messages.</summary>
    public string Name { get; set; } = "";

    /// <summary>Base colour; an alpha below 1 draws the surface see-through.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>0: fully lit; 1: the colour glows at full strength whatever the light.</summary>
    public float Emissive { get; set; }

    public override string ToString() => Name.Length > 0 ? Name : $"Material {Color}";
}
