using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.GamePanels.Combo;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tasks;

namespace Client.GamePanels.Combat;

/// <summary>
/// A combination plate (name, score and multiplier boxes) that shows a combination's multiplier being replaced: the
/// old box dissolves beside a copy of itself, and the new value grows in. Invisible (alpha 0) outside
/// <see cref="AnimCoroutine"/> unless its user sets the alpha.
/// </summary>
public sealed class ComboAnimation : Component
{
    public ComboUIComboSection? _comboUISection;
    public Combination _combination = Combination.OnePair;
    public float _fromMultiplier = 1f;
    public float _newMultiplier = 2f;
    public CanvasGroup? _canvasGroup;
    public DissolvingBox? _disolveKeeper;
    public int _rightPadding = -20;
    public Vector2 _localMultPos;
    public UILayoutGroup? _layoutGroup;

    /// <summary>Builds the copy of the multiplier box that dissolves beside it (the plate's own template).</summary>
    public Func<SceneObject, DissolvingBox>? _copyFactory;

    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>The multiplier box's copy while <see cref="AnimCoroutine"/> runs, else null.</summary>
    public DissolvingBox? Copy { get; private set; }

    public void Init(Combination combination, float multValue, bool checkChainStatus)
    {
        AutoSize(false).Forget("[ComboAnimation] AutoSize");
        // A plate names a combination and its multiplier: it has no score to show.
        if (_comboUISection?.ScoreSection is { } score) score.Value = 0f;
        ShowCombination(combination, checkChainStatus);
        if (_comboUISection?.MultSection is { } mult) mult.Value = multValue;
        _comboUISection?.Initialize();
    }

    /// <summary>Auto-sized, the plate fits its content with the right padding; else it keeps its size. Not awaited.</summary>
    public async Task AutoSize(bool autoSize)
    {
        if (_layoutGroup != null)
        {
            var p = _layoutGroup.Padding;
            _layoutGroup.Padding = new Vector4(p.X, p.Y, autoSize ? ComboUIComboSection.Padding + _rightPadding : ComboUIComboSection.Padding, p.W);
        }
        if (_comboUISection != null) _comboUISection.AutoFit = autoSize;
        try
        {
            await Runtime.Tasks.FrameTask.NextFrame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_comboUISection?.MultSection?.GetComponent<RectTransform>() is { } rect && !autoSize) rect.AnchoredPosition = _localMultPos;
    }

    public IEnumerator AnimCoroutine(Combination combination, float multFrom, float multTo)
    {
        AutoSize(true).Forget("[ComboAnimation] AutoSize");
        SetAlpha(1f);
        if (_comboUISection?.ScoreSection is { } score) score.Value = 0f;
        ShowCombination(combination, true);
        var multBox = _comboUISection?.MultSection;
        if (multBox != null) multBox.Value = multFrom;
        _comboUISection?.Initialize();

        _disolveKeeper?.PlayDisolve();
        if (multBox != null && _copyFactory != null)
        {
            // Beside the laid-out row, over the box: the content row fills the plate, so the box's place is the copy's.
            var copy = _copyFactory(multBox.SceneObject.Parent?.Parent ?? SceneObject);
            Place(copy.SceneObject, multBox.SceneObject);
            copy.SceneObject.SetAsFirstSibling();
            Copy = copy;
            multBox.SceneObject.SetActive(false);
        }
        yield return Wait.Seconds(AnimationTimings.GetSeconds(AnimationTimings.SectionGrowthTime));

        // Out of the layout, under the plate itself, the copy keeps its place while the box comes back.
        Copy?.SceneObject.SetParent((_canvasGroup?.SceneObject ?? SceneObject), keepWorldPose: false);
        multBox?.SceneObject.SetActive(true);
        yield return Wait.Seconds(AnimationTimings.GetSeconds(0.5f));

        _disolveKeeper?.PlayDisolve();
        Copy?.PlayDisolve();
        yield return Wait.Seconds(AnimationTimings.GetSeconds(0.5f));

        ShowCombination(combination, true);
        if (multBox != null) multBox.Value = multTo;
        _comboUISection?.Initialize();
        _disolveKeeper?.PlayAppearance();
        yield return Wait.Seconds(2f);

        if (Copy != null) SceneObject.Destroy(Copy.SceneObject);
        Copy = null;
        SetAlpha(0f);
    }

    /// <summary>Developer command: the replacement with the plate's own values.</summary>
    public Routine Anim() => StartRoutine(AnimCoroutine(_combination, _fromMultiplier, _newMultiplier));

    private void ShowCombination(Combination combination, bool checkChainStatus)
    {
        _comboUISection?.ComboUIVisual?.Init(combination, checkChainStatus);
        if (_comboUISection?.ComboName is { } name) name.Text = CombinationTexts.Name(combination);
        // The name keeps its text's width, so the boxes after it start where it ends.
        _comboUISection?.FitName();
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
    }

    private static void Place(SceneObject copy, SceneObject box)
    {
        if (copy.GetComponent<RectTransform>() is not { } to || box.GetComponent<RectTransform>() is not { } from) return;
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
    }
}
