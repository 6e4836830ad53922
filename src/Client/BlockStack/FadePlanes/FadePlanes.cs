/*
 * Animates the colour, mask, speed and contrast of two planes, and shifts them between two layers.
 * Start takes the material instances and rest positions that the other methods work on, so it has
 * to run first. ChangeState picks colour and mask per plane for an attack state. Contrast runs
 * separately: it follows the scroller's selection from the end of the starting animation until the
 * next animation begins. Tweens start from the material's current values and are owned by the
 * scene object.
 */
using System.Numerics;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Tweens;
using Color = Runtime.Rendering.Color;
using Client.TableView;

namespace Client.BlockStack.FadePlanes;

/// <summary>
/// Two tinted planes framing the stack, one above the centre and one below. Colour, mask and drift follow the
/// view's attack state (top: the own attack; bottom: a defence or an opponent's attack); contrast follows whether
/// the own block is centred.
/// </summary>
public sealed class FadePlanes : Component
{
    public enum FadeState
    {
        Default = 0,
        Attack = 1,
        Defense = 2,
        OpponentAttack = 3,
    }

    private Material? _materialTop;
    private Material? _materialBottom;
    private Vector3 _startPositionTop;
    private Vector3 _startPositionBottom;
    /// <summary>
    /// The running contrast tweens, kept so that AnimateContrast can kill one before starting the
    /// next.
    /// </summary>
    private Tween? _topContrast;
    private Tween? _bottomContrast;
    /// <summary>
    /// Non-null only between the end of a starting animation and the next animation start.
    /// </summary>
    private IDisposable? _selectedSubscription;

    public BlockSessionContext? _blockSessionContext;
    public MeshRenderer? _meshRendererTop;
    public MeshRenderer? _meshRendererBottom;
    public float _animationDuration = 0.5f;
    public bool _onlyPC;
    public Vector3 _offsetBackLayer = new(0f, 0f, -1f);

    public BlockLook Look { get; set; } = BlockLook.Default;

    public Material? MaterialTop => _materialTop;
    public Material? MaterialBottom => _materialBottom;

    protected override void Start()
    {
        // Leaves before the materials are taken, so ChangeState and the contrast methods find null
        // and do nothing.
        if (_onlyPC)
        {
            SceneObject.SetActive(false);
            return;
        }
        _materialTop = _meshRendererTop?.MaterialInstance;
        _materialBottom = _meshRendererBottom?.MaterialInstance;
        // Rest positions from which SwitchTopLayer and SwitchBottomLayer compute their offsets.
        _startPositionTop = _meshRendererTop?.Transform.LocalPosition ?? Vector3.Zero;
        _startPositionBottom = _meshRendererBottom?.Transform.LocalPosition ?? Vector3.Zero;
        var ctx = _blockSessionContext;
        if (ctx != null)
        {
            Subscribe<Action<bool>>(OnAnimationStateChanged, h => ctx.ScrollEvents.OnAnimationStateChanged += h, h => ctx.ScrollEvents.OnAnimationStateChanged -= h);
            Subscribe<Action>(OnStartingAnimationFinished, h => ctx.ScrollEvents.OnStartingAnimationFinished += h, h => ctx.ScrollEvents.OnStartingAnimationFinished -= h);
        }
        foreach (var m in Materials())
        {
            // Begins at the contrast used while the own block is not selected;
            // OnStartingAnimationFinished then fades to the selected one.
            m.SetFloat(BlockLook.ContrastStr, Look.fadePlaneContrast.Y);
            m.SetColor(BlockLook.ColorStr, Look.fadePlaneColorDefault);
            m.SetFloat(BlockLook.MaskStrengthStr, Look.fadePlaneMaskStrength.X);
            m.SetFloat(BlockLook.SpeedStr, Look.fadePlaneSpeed.X);
        }
    }

    private IEnumerable<Material> Materials() => new[] { _materialTop, _materialBottom }.OfType<Material>();

    private SlotsScrollController? Scroller => GameView.Of(_blockSessionContext)?.ScrollController;

    private void OnStartingAnimationFinished()
    {
        // Called directly because the subscription below reports only later changes, not the
        // present selection.
        OnPlayerSelected(true);
        // The event can come again while the handler is attached; a second subscription would
        // start each fade twice. The scroller is looked up here, and if there is none the next
        // event tries again.
        if (_selectedSubscription != null || Scroller is not { } scroller) return;
        _selectedSubscription = Own(Subscription.Of<Action<bool>>(OnPlayerSelected, h => scroller.OnPlayerSelected += h, h => scroller.OnPlayerSelected -= h));
    }

    private void OnAnimationStateChanged(bool inAnimation)
    {
        // Only the start of an animation matters here; contrast is taken up again by
        // OnStartingAnimationFinished.
        if (!inAnimation) return;
        OnPlayerSelected(false);
        // Dropped for the length of the animation, so selection changes while the stack moves do
        // not touch the contrast.
        _selectedSubscription?.Dispose();
        _selectedSubscription = null;
    }

    public void ChangeStateToDefault() => ChangeState(FadeState.Default);
    public void ChangeStateToAttack() => ChangeState(FadeState.Attack);
    public void ChangeStateToDefense() => ChangeState(FadeState.Defense);
    public void ChangeStateToOpponentAttack() => ChangeState(FadeState.OpponentAttack);

    public void ChangeState(FadeState state)
    {
        // Both planes change together or not at all.
        if (_materialTop == null || _materialBottom == null) return;
        // Only the own attack tints and masks the top plane. An opponent's attack gives the bottom
        // plane that same colour and mask, while a defence colours the bottom without the mask.
        // The plane not concerned returns to default, so states need no reset in between.
        var (topColor, topMask) = state == FadeState.Attack ? (Look.fadePlaneColorAttack, true) : (Look.fadePlaneColorDefault, false);
        var (bottomColor, bottomMask) = state switch
        {
            FadeState.Defense => (Look.fadePlaneColorDefense, false),
            FadeState.OpponentAttack => (Look.fadePlaneColorAttack, true),
            _ => (Look.fadePlaneColorDefault, false),
        };
        SetMaterialState(_materialTop, topColor, topMask);
        SetMaterialState(_materialBottom, bottomColor, bottomMask);
    }

    public void SetMaterialState(Material material, Color color, bool useMask)
    {
        AnimateColor(material, color);
        AnimateMask(material, useMask);
    }

    public void AnimateColor(Material material, Color color)
    {
        // Read once as a fixed start, so the blend runs evenly from the present colour, even in
        // the middle of an earlier change.
        var start = material.GetColor(BlockLook.ColorStr);
        Tween.To(() => 0f, t => material.SetColor(BlockLook.ColorStr, Color.Lerp(start, color, t)), 1f, _animationDuration)
            .SetEase(Ease.OutQuad).SetOwner(SceneObject);
    }

    public void AnimateMask(Material material, bool attackMode)
    {
        // Mask strength and speed move as a pair: Y holds the attack values, X the resting ones.
        AnimateFloat(material, BlockLook.MaskStrengthStr, attackMode ? Look.fadePlaneMaskStrength.Y : Look.fadePlaneMaskStrength.X);
        AnimateFloat(material, BlockLook.SpeedStr, attackMode ? Look.fadePlaneSpeed.Y : Look.fadePlaneSpeed.X);
    }

    private void AnimateFloat(Material material, string property, float target)
    {
        var start = material.GetFloat(property);
        // The tween runs over 0..1 and the value is worked out from it: start 0.2 and target 1
        // give 0.6 at t = 0.5.
        Tween.To(() => 0f, t => material.SetFloat(property, start + (target - start) * Math.Clamp(t, 0f, 1f)), 1f, _animationDuration)
            .SetEase(Ease.OutQuad).SetOwner(SceneObject);
    }

    public void AnimateTopContrast(float to) => _topContrast = AnimateContrast(_materialTop, _topContrast, to);

    public void AnimateBottomContrast(float to) => _bottomContrast = AnimateContrast(_materialBottom, _bottomContrast, to);

    // A new target replaces the running one, so the contrast always ends at the last target asked for.
    private Tween? AnimateContrast(Material? material, Tween? running, float to)
    {
        // Returning null also clears the caller's tween field.
        if (material == null) return null;
        running?.Kill();
        // The getter reads the live contrast, so a replacement goes on from where the killed tween
        // stopped.
        return Tween.To(() => material.GetFloat(BlockLook.ContrastStr), v => material.SetFloat(BlockLook.ContrastStr, v), to, Look.fadePlanesAnimationDuration)
            .SetOwner(SceneObject);
    }

    public void SwitchTopLayer(bool inBack)
    {
        // Set from the rest position and not added to the current one, so repeated calls do not
        // push the plane further and false brings it back.
        if (_meshRendererTop != null) _meshRendererTop.Transform.LocalPosition = _startPositionTop + (inBack ? _offsetBackLayer : Vector3.Zero);
    }

    public void SwitchBottomLayer(bool inBack)
    {
        if (_meshRendererBottom != null) _meshRendererBottom.Transform.LocalPosition = _startPositionBottom + (inBack ? _offsetBackLayer : Vector3.Zero);
    }

    public void OnPlayerSelected(bool selected)
    {
        // X is the contrast while the own block is centred, Y otherwise; both planes get the same
        // target.
        var to = selected ? Look.fadePlaneContrast.X : Look.fadePlaneContrast.Y;
        AnimateTopContrast(to);
        AnimateBottomContrast(to);
    }
}
