using Runtime.Canvas;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.GamePanels.Attacks;

/// <summary>
/// The discard count badge of the gameplay bar as the discard attacks use it: it fades out as it burns away and
/// back in as it returns, and copies of it are built by the same factory as the badge itself.
/// </summary>
internal sealed class DiscardPileWidget : IDiscardWidget
{
    public const float FadeSeconds = 0.45f;

    private readonly SceneObject _element;
    private readonly Func<SceneObject, SceneObject> _copyFactory;
    private readonly CanvasAnchor _anchor;

    /// <param name="element">the badge</param>
    /// <param name="copyFactory">builds a look-alike of the badge under the given parent</param>
    public DiscardPileWidget(SceneObject element, Func<SceneObject, SceneObject> copyFactory)
    {
        _element = element;
        _copyFactory = copyFactory;
        _anchor = element.GetComponent<CanvasAnchor>() ?? CanvasAnchor.On(element);
        Group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
    }

    public CanvasGroup Group { get; }

    public Transform Transform => _anchor.Anchor;

    public IDiscardWidget CreateCopy()
    {
        var parent = _element.Parent ?? throw new InvalidOperationException("[DiscardPileWidget] the badge has no parent to copy under");
        var copyObject = _copyFactory(parent);
        if (copyObject.GetComponent<RectTransform>() is { } to && _element.GetComponent<RectTransform>() is { } from)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        copyObject.Transform.LocalScale = _element.Transform.LocalScale;
        var copy = new DiscardPileWidget(copyObject, _copyFactory);
        copy.Group.Alpha = 1f;
        return copy;
    }

    public void PlayDisolve() => Fade(0f);

    public void PlayAppearance()
    {
        Group.Alpha = 0f;
        Fade(1f);
    }

    private void Fade(float to)
    {
        Group.KillTweens();
        Tween.To(() => Group.Alpha, a => Group.Alpha = a, to, FadeSeconds).SetEase(Ease.OutQuad).SetTarget(Group).SetOwner(_element);
    }

    public void Reactivate()
    {
        _element.SetActive(false);
        _element.SetActive(true);
    }

    public void Destroy() => SceneObject.Destroy(_element);
}
