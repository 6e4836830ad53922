/*
 * Exposes the weight of a mesh's shape 0 as a column height that other code reads and tweens. When
 * _changeColor is set, Update also makes the material's colour follow that height, with a short
 * lag.
 */
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Blocks;

/// <summary>One score column of a block: a two-pose mesh whose shape 0 is its height, and an optional colour that follows it.</summary>
public sealed class ColumnVisual : Component
{
    private float _colorFactor;

    public BlendShapeMesh? _meshRenderer;
    public ColumnOverheatTest? _columnOverheatTest;
    public bool _changeColor;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    public BlendShapeMesh? MeshRenderer => _meshRenderer;

    public ColumnOverheatTest? ColumnOverheatTest => _columnOverheatTest;

    /// <summary>
    /// Needs a MeshRenderer beside the blend shape mesh; null when either is absent, and users of
    /// it then skip their write.
    /// </summary>
    public Material? Material => _meshRenderer?.GetComponent<Runtime.Rendering.MeshRenderer>()?.MaterialInstance;

    public float Weight
    {
        get => _meshRenderer?.GetBlendShapeWeight(0) ?? 0f;
        set => _meshRenderer?.SetBlendShapeWeight(0, value);
    }

    public void ChangeShadowPosition(float value) => Material?.SetFloat(BlockLook.BlockShadowPositionStr, value);

    protected override void Update()
    {
        if (!_changeColor || Material is not { } material) return;
        // Distance from the middle height: weight 50 gives 0, 75 gives 0.5, and 0 or 100 gives 1.
        var k = MathF.Abs(Weight / 100f - 0.5f) * 2f;
        // Each call closes half the remaining gap, so towards 1 the factor goes 0.5, 0.75, 0.875.
        _colorFactor += (k - _colorFactor) * 0.5f;
        material.SetColor(BlockLook.ColorStr, Color.Lerp(EndColor, StartColor, Math.Clamp(_colorFactor, 0f, 1f)));
    }
}
