/*
 * Maps a distance, clamped to 0..2, onto a column's colour, its glow and shape 0 of its mesh.
 * Prepare finds the components and puts mesh and glow at rest once; Awake and ChangeDistance both
 * call it, so the column can be driven before Awake has run. ChangeDistance then applies the given
 * distance and stores it, and Distance hands it back as the start value for tweens.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.BlockStack.Blocks;

/// <summary>The colour ramp and glow of a score column: distance 0..2, where 1 is the limit and past it the column overheats.</summary>
public sealed class ColumnOverheatTest : Component
{
    private float _distance;
    /// <summary>
    /// Full-glow contrast, read from the glow material in Prepare before it is zeroed; 1 when the
    /// material lacks the property.
    /// </summary>
    private float _maxGlow = 1f;
    private bool _started;

    public BlendShapeMesh? _mesh;
    public MeshRenderer? _meshRenderer;
    public MeshRenderer? _glow;
    public Color _baseColor = Color.FromHex("#3E8F5A");
    public Color _normalColor = Color.FromHex("#6FE08E");
    public Color _overheatColor = Color.FromHex("#FF7A2E");
    public Vector3 _glowStartScale = new(1f, 1f, 1f);
    public Vector3 _glowEndScale = new(1.6f, 1.35f, 1f);
    public Color _startHighlightColor = new(1f, 0.75f, 0.3f, 1f);
    public Color _endHighlightColor = new(1f, 0.25f, 0.1f, 1f);

    public float Distance => _distance;

    public bool GlowShown => _glow?.SceneObject.ActiveSelf ?? false;

    protected override void Awake() => Prepare();

    /// <summary>Weight 0, glow hidden, its colour at the start highlight and its contrast 0.</summary>
    public void Prepare()
    {
        // A second pass would read back the contrast of 0 written below as _maxGlow, and the glow
        // would stay dark.
        if (_started) return;
        _started = true;
        _mesh ??= GetComponent<BlendShapeMesh>();
        _meshRenderer ??= GetComponent<MeshRenderer>();
        _mesh?.SetBlendShapeWeight(0, 0f);
        if (_glow != null)
        {
            var m = _glow.MaterialInstance;
            _maxGlow = m.HasProperty(BlockLook.ContrastStr) ? m.GetFloat(BlockLook.ContrastStr) : 1f;
            m.SetColor(BlockLook.ColorStr, _startHighlightColor);
            m.SetFloat(BlockLook.ContrastStr, 0f);
            _glow.SceneObject.SetActive(false);
        }
    }

    public void ChangeDistance(float distance, bool withColorChange)
    {
        Prepare();
        // Tweens with OutBack easing overshoot their target, so values outside 0..2 can arrive
        // here.
        var d = Math.Clamp(distance, 0f, 2f);
        _distance = d;
        var glowShown = false;
        if (withColorChange)
        {
            var column = _meshRenderer?.MaterialInstance;
            var glow = _glow?.MaterialInstance;
            // Below the limit the colour goes from base to normal and back: 0.25 is halfway there,
            // 0.75 halfway back, and 1 meets the overheat branch at the base colour.
            if (d < 0.5f)
                column?.SetColor(BlockLook.ColorStr, Color.Lerp(_baseColor, _normalColor, 2f * d));
            else if (d < 1f)
            {
                column?.SetColor(BlockLook.ColorStr, Color.Lerp(_normalColor, _baseColor, 2f * (d - 0.5f)));
                glow?.SetFloat(BlockLook.ContrastStr, 0f);
            }
            else
            {
                // Distance 1.5 gives u = 0.5: half of _maxGlow, alpha 0.275 and, with the default
                // scales, a glow of (1.3, 1.175, 1).
                var u = d - 1f;
                column?.SetColor(BlockLook.ColorStr, Color.Lerp(_baseColor, _overheatColor, u));
                if (glow != null && _glow != null)
                {
                    glow.SetFloat(BlockLook.ContrastStr, _maxGlow * u);
                    var c = Color.Lerp(_startHighlightColor, _endHighlightColor, u);
                    glow.SetColor(BlockLook.ColorStr, c);
                    glow.Color = new Color(c.R, c.G, c.B, 0.55f * u);
                    _glow.Transform.LocalScale = Vector3.Lerp(_glowStartScale, _glowEndScale, u);
                }
                glowShown = true;
            }
        }
        // Without colour change the flag is still false, so the glow is hidden at whatever
        // distance.
        _glow?.SceneObject.SetActive(glowShown);
        _mesh?.SetBlendShapeWeight(0, d * 50f);
    }
}
