using Runtime.Platform;
using System.Numerics;
using Runtime.Core;

namespace Runtime.Rendering;

/// <summary>
/// A scene light read by the lit shader: up to two directional lights (shining along the object's
/// <see cref="Transform.Forward"/>) and four point lights, in the order they were enabled; more are ignored.
/// </summary>
public sealed class Light : Component
{
    private static readonly LoopRegistry<Light> Registered = new();

    public static IReadOnlyList<Light> AllLights => Registered.Current;

    /// <summary>Light that reaches every surface from every side.</summary>
    public static Color AmbientColor { get; set; } = new(0.32f, 0.33f, 0.38f);

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Fills <paramref name="state"/> with the enabled lights and the ambient colour.</summary>
    public static void Collect(LightingState state)
    {
        state.Clear();
        state.Ambient = new Vector3(AmbientColor.R, AmbientColor.G, AmbientColor.B);
        foreach (var light in Registered.Current)
        {
            if (light.Type == LightType.Directional) state.AddDirectional(light.Transform.Forward, light.Color, light.Intensity);
            else state.AddPoint(light.Transform.Position, light.Color, light.Intensity, light.Range);
        }
    }

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
