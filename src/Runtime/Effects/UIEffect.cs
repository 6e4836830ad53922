using Runtime.Canvas;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Effects;

/// <summary>
/// A canvas image drawn through the dissolve shader: the texture (or the colour alone) appears or burns away
/// along a noise pattern with a glowing edge. Its look comes from a preset (<see cref="LoadPreset"/>) and its
/// progress from an <see cref="UIEffectTweener"/> or any tween of <see cref="Progress"/>.
/// </summary>
public sealed class UIEffect : UIGraphic
{
    private Texture? _white;

    public UIEffect() => RaycastTarget = false;

    public Texture? Texture { get; set; }

    public DissolveEffect Effect { get; } = new();

    public float Progress
    {
        get => Effect.Progress;
        set => Effect.Progress = value;
    }

    /// <summary>Applies the named preset; logs and returns false when there is none.</summary>
    public bool LoadPreset(string name)
    {
        if (Effect.LoadPreset(name)) return true;
        Logging.Log.Warning($"[UIEffect] No effect preset named \"{name}\" on '{Name}'");
        return false;
    }

    protected override void OnDestroy() => _white?.Dispose();

    protected internal override void Draw(Rect guiRect, float scale)
    {
        if (!AppWindow.IsOpen) return;
        Texture texture = Texture is { IsValid: true } t ? t : (_white ??= Rendering.Texture.Solid(Color.White));
        Material material = Effect.Material;
        ShaderVariant variant = material.Shader.GetVariant(material.KeywordKey);
        if (!variant.IsFallback)
        {
            foreach (var (name, value) in material.Floats) variant.Set(name, value);
            foreach (var (name, value) in material.Vectors) variant.Set(name, value);
        }
        RL.BeginShaderMode(variant.Native);
        try
        {
            Draw2D.Texture(texture, guiRect, DrawColor);
        }
        finally
        {
            RL.EndShaderMode();
        }
    }
}
