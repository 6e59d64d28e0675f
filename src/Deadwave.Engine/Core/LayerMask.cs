namespace Deadwave.Engine;

/// <summary>A set of the 32 object layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The layer objects are on unless they say otherwise; static colliders on it make the navigation mesh.</summary>
    public const int DefaultLayer = 0;

    /// <summary>"Ignore Raycast": colliders on it never answer a ray cast.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);

    /// <summary>Every layer except "Ignore Raycast" (layer 2): what ray casts test by default.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << IgnoreRaycastLayer));

    public static LayerMask Of(params int[] layers)
    {
        int value = 0;
        foreach (int layer in layers) value |= 1 << layer;
        return new LayerMask(value);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
