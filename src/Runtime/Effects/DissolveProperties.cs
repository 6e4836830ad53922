namespace Runtime.Effects;

/// <summary>Shader property names of the "dissolve" shader (resources/shaders/dissolve.fs).</summary>
public static class DissolveProperties
{
    public const string ShaderName = "dissolve";
    public const string Progress = "_Progress";
    public const string NoiseScale = "_NoiseScale";
    public const string EdgeColor = "_EdgeColor";
    public const string EdgeWidth = "_EdgeWidth";
    public const string Softness = "_Softness";
    public const string NoiseOffset = "_NoiseOffset";
    /// <summary>Keyword: keeps the pixels below the threshold instead (appearing from the other side).</summary>
    public const string InvertKeyword = "INVERT";
}
