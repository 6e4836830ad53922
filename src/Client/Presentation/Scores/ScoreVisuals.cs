/*
 * Runs one showing of a plate lent by ScorePool. Init sets the number, starts the fade routine and
 * schedules a hide, both lasting timeOfAppearance. When the delay ends, HideScore passes the plate
 * back to the pool, which shrinks and deactivates it.
 */
using System.Collections;
using Color = Runtime.Rendering.Color;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.Presentation.Scores;

/// <summary>One floating score plate: its number, a colour by kind that fades out linearly, and a timed hide.</summary>
public sealed class ScoreVisuals : Component
{
    public RichTextLabel? _scoreLabel;
    public MeshRenderer? _meshRenderer;
    public Color _multiplierColor = Color.FromHex("#FF574D");
    public Color _additiveColor = Color.FromHex("#2FB2E3");
    public Color _rewardColor = Color.FromHex("#FEB743");

    private Routine? _fade;
    private Tween? _pendingHide;

    public ScoreInfo? ScoreInfo { get; private set; }

    /// <summary>The plate colour's alpha (1 when shown, 0 when faded).</summary>
    public float Alpha => _meshRenderer?.Material?.Color.A ?? 0f;

    /// <summary>
    /// Can be called again while an earlier showing still runs: the old fade is stopped first, so
    /// two routines never write the colour together.
    /// </summary>
    public void Init(ScoreInfo scoreInfo, float timeOfAppearance)
    {
        ScoreInfo = scoreInfo;
        if (_scoreLabel is not null) _scoreLabel.Text = scoreInfo.Value;
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(scoreInfo.Type, timeOfAppearance));
        // A plate lent again must not be hidden by the timer of its earlier showing.
        CancelPendingHide();
        _pendingHide = TweenManager.Default.DelayedCall(timeOfAppearance, HideScore).SetOwner(SceneObject);
    }

    public void CancelPendingHide()
    {
        _pendingHide?.Kill();
        _pendingHide = null;
    }

    /// <summary>
    /// Called by the timer; the reference is dropped first, so the pool's CancelPendingHide finds
    /// nothing to kill while this callback runs.
    /// </summary>
    public void HideScore()
    {
        _pendingHide = null;
        ScorePool.Instance?.HideScore(this);
    }

    /// <summary>
    /// Forgets the routine on deactivation, so the next Init does not try to stop one from an
    /// earlier showing.
    /// </summary>
    protected override void OnDisable() => _fade = null;

    private IEnumerator Fade(ScorePlateType type, float timeOfAppearance)
    {
        Color baseColor = type switch
        {
            ScorePlateType.Score => _additiveColor,
            ScorePlateType.Mult => _multiplierColor,
            ScorePlateType.Reward => _rewardColor,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "[ScoreVisuals] Unknown plate type"),
        };
        // Without a renderer or material the routine still runs its time, but SetColor does
        // nothing.
        var material = _meshRenderer?.Material;
        float alpha = 1f;
        SetColor(material, baseColor, 1f);
        while (alpha > 0f)
        {
            SetColor(material, baseColor, alpha);
            // Each frame takes its share of the duration: at 1.2 seconds, a 0.12 second frame
            // lowers alpha by 0.1. The lower bound prevents division by zero.
            alpha -= Time.DeltaTime / Math.Max(1e-4f, timeOfAppearance);
            yield return null;
        }
        // The last step may take alpha below zero, which ends the loop undrawn, so exactly 0 is
        // written here.
        SetColor(material, baseColor, 0f);
    }

    private static void SetColor(Material? material, Color color, float alpha)
    {
        if (material is not null) material.Color = color with { A = alpha };
    }
}
