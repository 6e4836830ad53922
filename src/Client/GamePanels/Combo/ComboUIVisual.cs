/*
 * Switches a combination box between its chained and normal look. SetContext should come before
 * Init, which asks the session's attack presentation whether the combination is chained and passes
 * the answer to ChangeChainStatus.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.GamePanels.Combo;

/// <summary>The chained look of a combination an attack restricts: the chain, the dim name and multiplier, one shake.</summary>
public sealed class ComboUIVisual : Component
{
    public SceneObject? _chain;
    public UILabel? _comboName;
    public Color _activeColor = Color.White;
    public Color _inactiveColor = Color.FromHex("#8A8F9C");
    public UIImage? _multImage;
    public Texture? _multActiveSprite, _multInactiveSprite;
    private BlockSessionContext? _sessionContext;

    public bool IsChained { get; private set; }

    public void SetContext(BlockSessionContext? context) => _sessionContext = context;

    /// <summary>
    /// Without a check, a context or a presentation that implements IChainedCombinations, the
    /// combination counts as unchained.
    /// </summary>
    public void Init(Combination combination, bool checkChainStatus) =>
        ChangeChainStatus(checkChainStatus && _sessionContext?.MultiplayerEventsVisual is IChainedCombinations chained
            && chained.GetChainedCombo().Contains(combination));

    public void ChangeChainStatus(bool isChain)
    {
        IsChained = isChain;
        _chain?.SetActive(isChain);
        if (_comboName != null) _comboName.Color = isChain ? _inactiveColor : _activeColor;
        if (_multImage != null && (isChain ? _multInactiveSprite : _multActiveSprite) is { } sprite) _multImage.Texture = sprite;
        // Ends a running shake first; otherwise it would go on writing over the pose set below.
        Transform.CompleteTweens();
        if (isChain)
        {
            var time = AnimationTimings.CardChainedTime;
            var sequence = TweenManager.Default.Sequence().SetTarget(Transform);
            sequence.Append(Transform.ShakeRotation(time, new Vector3(0f, 0f, 5f), 10, 90f, true));
            // Two yoyo loops scale up to 1.35 and back, so the box ends at the scale it began
            // with.
            sequence.Join(Transform.ScaleTo(1.35f, time).SetLoops(2, LoopType.Yoyo));
        }
        else
        {
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Finishes the animation so that a box hidden during a shake does not reappear tilted or
    /// enlarged.
    /// </summary>
    protected override void OnDisable() => Transform.CompleteTweens();
}
