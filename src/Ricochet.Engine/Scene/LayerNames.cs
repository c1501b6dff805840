namespace Ricochet.Engine.Scene;

/// <summary>Names of the 32 layers, from the project settings. Layer numbers are what the code uses.</summary>
public sealed class LayerNames
{
    private readonly string[] _names = new string[32];

    public LayerNames()
    {
        _names[0] = "Default";
    }

    /// <summary>Name of layer <paramref name="layer"/>, or an empty string.</summary>
    public string this[int layer]
    {
        get => _names[layer] ?? "";
        set => _names[layer] = value;
    }

    /// <summary>Number of the layer named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _names.Length; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
