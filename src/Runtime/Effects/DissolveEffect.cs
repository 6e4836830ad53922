using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Effects;

/// <summary>
/// The parameters of one dissolve look, written into a material of the "dissolve" shader. <see cref="Progress"/>
/// 0 shows everything, 1 nothing; tweens drive it (see <see cref="UIEffectTweener"/>).
/// </summary>
public sealed class DissolveEffect
{
    public DissolveEffect(Material? material = null)
    {
        Material = material ?? CreateMaterial();
        Write();
    }

    public Material Material { get; }

    public float Progress
    {
        get => _progress;
        set
        {
            _progress = Math.Clamp(value, 0f, 1f);
            Material.SetFloat(DissolveProperties.Progress, _progress);
        }
    }

    private float _progress;

    public float NoiseScale { get; set; } = 8f;
    public Color EdgeColor { get; set; } = new(1f, 0.6f, 0.2f);
    public float EdgeWidth { get; set; } = 0.06f;
    public float Softness { get; set; } = 0.02f;
    public Vector2 NoiseOffset { get; set; }

    /// <summary>Keeps the other side of the noise (appear where a normal dissolve removes first).</summary>
    public bool Invert { get; set; }

    /// <summary>The preset last applied, if any.</summary>
    public DissolvePreset? Preset { get; private set; }

    /// <summary>A transparent material of the dissolve shader.</summary>
    public static Material CreateMaterial(Texture? texture = null)
        => new(Shader.Find(DissolveProperties.ShaderName)) { Name = "Dissolve", Transparent = true, MainTexture = texture };

    /// <summary>Takes the look of <paramref name="preset"/> and moves the progress to its start.</summary>
    public void Apply(DissolvePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        Preset = preset;
        NoiseScale = preset.NoiseScale;
        EdgeColor = preset.EdgeColor;
        EdgeWidth = preset.EdgeWidth;
        Softness = preset.Softness;
        _progress = Math.Clamp(preset.From, 0f, 1f);
        Write();
    }

    /// <summary>Applies the named preset; false (and nothing changed) when there is none of that name.</summary>
    public bool LoadPreset(string name)
    {
        if (!DissolvePresets.TryGet(name, out DissolvePreset preset)) return false;
        Apply(preset);
        return true;
    }

    /// <summary>Writes every parameter into the material (done by <see cref="Apply"/>; call after changing properties).</summary>
    public void Write()
    {
        Material.SetFloat(DissolveProperties.Progress, _progress);
        Material.SetFloat(DissolveProperties.NoiseScale, NoiseScale);
        Material.SetColor(DissolveProperties.EdgeColor, EdgeColor);
        Material.SetFloat(DissolveProperties.EdgeWidth, EdgeWidth);
        Material.SetFloat(DissolveProperties.Softness, Softness);
        Material.SetVector(DissolveProperties.NoiseOffset, new Vector4(NoiseOffset, 0, 0));
        if (Invert) Material.EnableKeyword(DissolveProperties.InvertKeyword);
        else Material.DisableKeyword(DissolveProperties.InvertKeyword);
    }
}
