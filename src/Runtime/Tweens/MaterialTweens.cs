using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Tweens;

/// <summary>
/// Tweens of material properties, on <see cref="TweenManager.Default"/>, with the material as target (so
/// "stop every tween that targets the material" is <see cref="KillTweens"/>). Materials belong to no scene
/// object: give the tween an owner with <see cref="TweenSettings.SetOwner{T}"/> when it must die with one.
/// </summary>
public static class MaterialTweens
{
    /// <summary>The float property <paramref name="property"/> from its current value to <paramref name="end"/>.</summary>
    public static Tweener<float> FloatTo(this Material material, string property, float end, float duration)
        => TweenManager.Default.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).SetTarget(material);

    /// <summary>The colour property <paramref name="property"/> to <paramref name="end"/>.</summary>
    public static Tweener<Color> ColorTo(this Material material, string property, Color end, float duration)
        => TweenManager.Default.To(() => material.GetColor(property), v => material.SetColor(property, v), end, duration).SetTarget(material);

    /// <summary>The material's main colour to <paramref name="end"/>.</summary>
    public static Tweener<Color> ColorTo(this Material material, Color end, float duration)
        => TweenManager.Default.To(() => material.Color, v => material.Color = v, end, duration).SetTarget(material);

    /// <summary>Only the alpha of the main colour to <paramref name="alpha"/>.</summary>
    public static Tweener<float> FadeTo(this Material material, float alpha, float duration)
        => TweenManager.Default.To(() => material.Color.A, v => material.Color = material.Color.WithAlpha(v), alpha, duration).SetTarget(material);

    public static Tweener<Vector4> VectorTo(this Material material, string property, Vector4 end, float duration)
        => TweenManager.Default.To(() => material.GetVector(property), v => material.SetVector(property, v), end, duration).SetTarget(material);

    /// <summary>Kills the tweens that target this material (completing them first when asked).</summary>
    public static int KillTweens(this Material material, bool complete = false) => TweenManager.Default.KillByTarget(material, complete);
}
