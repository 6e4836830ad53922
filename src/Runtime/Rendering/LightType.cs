namespace Runtime.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (sun).</summary>
    Directional,
    /// <summary>Light from the object's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
