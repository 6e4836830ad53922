namespace Runtime.Physics;

/// <summary>Ray casts against the enabled colliders of active objects. Main thread only.</summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="Layers.IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var best = float.PositiveInfinity;
        foreach (var collider in Collider.AllColliders)
        {
            if ((layerMask & (1 << collider.Layer)) == 0) continue;
            if (!collider.Raycast(ray, out var distance, out var point, out var normal)) continue;
            if (distance > maxDistance || distance >= best) continue;
            best = distance;
            hit = new RaycastHit(collider, point, normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(ray, hits, maxDistance, layerMask);
        return hits;
    }

    private static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first, into <paramref name="hits"/> (cleared
    /// first): a caller asking every frame keeps one list.</summary>
    public static void RaycastAll(Ray ray, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hits.Clear();
        foreach (var collider in Collider.AllColliders)
        {
            if ((layerMask & (1 << collider.Layer)) == 0) continue;
            if (collider.Raycast(ray, out var distance, out var point, out var normal) && distance <= maxDistance)
                hits.Add(new RaycastHit(collider, point, normal, distance));
        }
        hits.Sort(NearestFirst);
    }
}
