namespace Runtime.Physics;

/// <summary>Layer numbers and masks of colliders and renderers.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Colliders on this layer are skipped by <see cref="Physics.DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;
    public const int All = ~0;

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers) mask |= 1 << layer;
        return mask;
    }
}
