/*
 * Holds the shader inputs of one effect look as init-only data; CardsTextureStorage.GetEffectIndex
 * searches a list of these records and returns the position of the first match.
 */
using System.Numerics;
using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>The look of one entropy effect (or, with <see cref="HasEntropyEffect"/> false, of cards without one).</summary>
public sealed record EffectVisual
{
    /// <summary>
    /// Consulted by that search for cards without an effect: the first record with false here is
    /// their look.
    /// </summary>
    public bool HasEntropyEffect { get; init; }
    public string EntropyEffectString { get; init; } = "";
    public EntropyEffect EntropyEffect { get; init; }
    public Texture? EffectTexture { get; init; }
    public Texture? GradientTexture { get; init; }
    public Vector2 EffectOffset { get; init; }
    public float EffectTilling { get; init; }
    public float EffectDisolveContrast { get; init; }
    public float EffectDisolveOffset { get; init; }
    public float EffectOpacity { get; init; }
    public float ViewInfluence { get; init; }
    public float Speed { get; init; }
}
