namespace Ricochet.Engine.Scene;

/// <summary>A set of layers (bit n set means layer n is included), as ray casts and searches take it.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask All = new(~0);

    /// <summary>No layer.</summary>
    public static readonly LayerMask None = new(0);

    /// <summary>True when layer <paramref name="layer"/> is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The set of the given layers.</summary>
    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            v |= 1 << l;
        }

        return new LayerMask(v);
    }

    /// <summary>Every layer not in this set.</summary>
    public LayerMask Inverted => new(~Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
