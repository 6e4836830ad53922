using Client.CardTable.Data;
using Client.GamePanels.Multiplayer;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.GamePanels.Combat;

/// <summary>
/// The combat background behind the stack: a mesh whose material contrast marks that attack zibbets are on display.
/// Showing fades the contrast up from 0 to <see cref="_maxContrast"/>; hiding drops it to 0 at once.
/// </summary>
public sealed class CombatBackgroundVisual : Component, ICombatBackground
{
    public MeshRenderer? _meshRenderer;
    public float _animationDuration = 0.6f;
    public float _maxContrast = 3f;
    private Material? _material;
    private Tween? _tween;

    /// <summary>The contrast of the renderer's own material (0 without one).</summary>
    public float Contrast => _material?.GetFloat(CardsTextureStorage.ContrastStr) ?? 0f;

    protected override void Awake()
    {
        _meshRenderer ??= GetComponent<MeshRenderer>();
        if (_meshRenderer?.Material is not { } shared) return;
        // The renderer's own copy: the contrast of one view never leaks into another's background.
        _material = new Material(shared);
        _meshRenderer.Material = _material;
        SetContrast(0f);
    }

    public void AnimateContrast(bool isShow)
    {
        SetContrast(0f);
        float target = isShow ? _maxContrast : 0f;
        _tween?.Kill();
        _tween = Tween.To(() => 0f, p => SetContrast(0f + Math.Clamp(p, 0f, 1f) * target), 1f, _animationDuration)
            .SetEase(Ease.OutQuad).SetOwner(SceneObject);
    }

    private void SetContrast(float value)
    {
        _material?.SetFloat(CardsTextureStorage.ContrastStr, value);
        // At 0 the plane is clear: not drawing it spares a window-sized blend every frame under software GL.
        if (_meshRenderer != null) _meshRenderer.Visible = value > 0f;
    }
}
