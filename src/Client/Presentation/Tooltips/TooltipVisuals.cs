using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Tweens;

namespace Client.Presentation.Tooltips;

/// <summary>
/// One tooltip view of the pool: four layouts (zibbet, playing card, combination, block), a tip pointing at the
/// anchor, coloured highlight backgrounds behind the words the markup rules formatted, and the show animations.
/// Its parts are set by <see cref="TooltipViewTemplate"/>.
/// </summary>
public sealed class TooltipVisuals : Component
{
    public const string ShowAnimationId = "ShowAnimation";

    /// <summary>The zibbet variant looks of the card-look asset (the card table's texture storage).</summary>
    public IReadOnlyList<ZibbetVariantTexture>? ZibbetLooks;
    public TooltipReplacementMap? ReplacementMap;
    public TooltipInfo? _debugTooltipInfo;
    public readonly List<TooltipAutoSize> _tooltipsAutoSize = [];

    public TooltipLayout _zibbet = new();
    public TooltipLayout _playingCard = new();
    public TooltipLayout _combination = new();
    public TooltipLayout _block = new();

    // Zibbet layout parts.
    public SceneObject? _consumableMarker;
    public MeshRenderer? _variantImage;
    public MeshRenderer? _variantBackground;
    public RichTextLabel? _zibbetName, _zibbetDescription, _zibbetVariant, _zibbetVariantOutline, _zibbetRarity;
    // Playing-card layout parts.
    public RichTextLabel? _cardName, _cardValue, _cardEffect;
    public float _upgradeAnimationHeight = 2f, _upgradeAnimationDuration = 2f, _upgradeAnimationAfter = 2f;
    public float _durationPlayingCard = 0.5f, _delayBetweenPlayingCard = 0.05f, _shakePlayingCard = 3f;
    public float _durationZibbetCard = 0.5f, _delayBetweenZibbetCard = 0.035f, _shakeZibbetCard = 2f;
    // Combination layout parts.
    public MeshRenderer? _combinationImage;
    public RichTextLabel? _combinationDescription;
    public float _showAnimationCombinationDuration = 0.75f, _showAnimationCombinationBounce = 3f, _showAnimationCombinationDelay = 0.1f;
    // Block layout parts.
    public object? BlockObserveButton;
    public RichTextLabel? _blockName, _blockDescription;
    public float _showAnimationBlockDuration = 0.75f, _showAnimationBlockBounce = 3f, _showAnimationBlockDelay = 0.1f;

    public Color _multiplierColor = Color.FromHex("#FF574D"), _additiveColor = Color.FromHex("#2FB2E3"), _rewardColor = Color.FromHex("#FEB743");
    public Vector2 _sizeMultiplier = new(1.1f, 1.05f), _sizeAdditive = new(1.1f, 1.05f), _sizeReward = new(1.1f, 1.05f);
    public Transform? _backgroundParent;
    /// <summary>Makes one highlight image under the background parent.</summary>
    public Func<Transform, MeshRenderer>? _backgroundFormatImage;
    public readonly List<MeshRenderer> _backgroundImages = [];

    private Transform? _target;
    private Vector3 offset;
    private float _prevUvulaPositionX;
    private Routine? _backgroundsRoutine;

    public TooltipInfo? TooltipInfo { get; private set; }

    public Transform? Target => _target;

    /// <summary>The camera frame the view is laid out and follows its anchor in, or none for a view placed in world units.</summary>
    internal TooltipFrame? Frame { get; set; }

    public float UvulaPositionX => _prevUvulaPositionX;

    /// <summary>Highlight images in use after the last highlight pass.</summary>
    public IEnumerable<MeshRenderer> ActiveBackgrounds => _backgroundImages.Where(b => b.SceneObject.ActiveSelf);

    public void Init(TooltipInfo tooltipInfo, float uvulaPositionX, Transform? target)
    {
        TooltipInfo = tooltipInfo;
        foreach (var image in _backgroundImages) image.SceneObject.SetActive(false);
        SetUvula(tooltipInfo.Reverse ? -uvulaPositionX : uvulaPositionX, tooltipInfo.TooltipCategory);
        foreach (var (category, layout) in Layouts()) layout.Root?.SetActive(category == tooltipInfo.TooltipCategory);
        foreach (var part in _tooltipsAutoSize) part.Reverse = tooltipInfo.Reverse;
        switch (tooltipInfo.TooltipCategory)
        {
            case TooltipCategory.Zibbet:
                _zibbet.Place(tooltipInfo.Reverse);
                // The record carries no name of its own (its picture shows it): the title names what it is.
                Set(_zibbetName, ScreenTexts.Get("Zibbet"));
                Set(_zibbetVariant, Shaped(tooltipInfo.ZibbetVariantLocalize));
                Set(_zibbetVariantOutline, Shaped(tooltipInfo.ZibbetVariantLocalize));
                _consumableMarker?.SetActive(tooltipInfo.IsConsumable);
                Set(_zibbetRarity, Shaped(tooltipInfo.EntropyEffect));
                if (_zibbetDescription is not null)
                {
                    string shaped = _zibbetDescription.GetFormattedString(tooltipInfo.Description ?? "", breakIntoLines: true);
                    string marked = Map.GetReplacementText(shaped, out var matches, withReplace: true);
                    _zibbetDescription.Text = marked;
                    StopRoutine(_backgroundsRoutine);
                    _backgroundsRoutine = StartRoutine(InitBackGrounds(_zibbetDescription, matches));
                }
                ApplyVariantLook(tooltipInfo);
                break;
            case TooltipCategory.PlayingCard:
                _playingCard.Place(tooltipInfo.Reverse);
                Set(_cardName, Map.GetReplacementText(Shaped(tooltipInfo.CardName)));
                Set(_cardValue, Map.GetReplacementText(Shaped(tooltipInfo.Description)));
                Set(_cardEffect, Shaped(tooltipInfo.EntropyEffect));
                break;
            case TooltipCategory.CombinationInfo:
                if (_combinationImage?.Material is { } material) material.MainTexture = tooltipInfo.Sprite;
                Set(_combinationDescription, Shaped(tooltipInfo.Description));
                break;
            case TooltipCategory.Block:
                _block.Place(tooltipInfo.Reverse, alignGroup: false);
                // A player name: shown as typed, never as markup.
                Set(_blockName, RichText.Escape(ShortenBlockName(tooltipInfo.CardName)));
                Set(_blockDescription, Map.GetReplacementText(Shaped(tooltipInfo.Description)));
                break;
        }
        if (target is not null)
        {
            _target = target;
            offset = Frame is { } frame ? new Vector3(frame.ToFrame(Transform.Position) - frame.ToFrame(target.Position), 0f) : Transform.Position - target.Position;
        }
    }

    public void DebugInit()
    {
        if (_debugTooltipInfo is not null) Init(_debugTooltipInfo, 0f, null);
    }

    public void RemoveTarget() => _target = null;

    protected override void LateUpdate()
    {
        if (_target is not { } target || !target.SceneObject.IsAlive) return;
        // In a camera frame the view keeps its place on the screen beside the anchor, in its own plane in front.
        Transform.Position = Frame is { } frame
            ? frame.ToWorld(frame.ToFrame(target.Position) + new Vector2(offset.X, offset.Y))
            : target.Position + offset;
    }

    /// <summary>A name of at most 14 characters whole, a longer one as its first 6, "..." and its last 5.</summary>
    public static string ShortenBlockName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length <= 14) return name ?? "";
        return name[..6] + "..." + name[^5..];
    }

    /// <summary>Inserts a space before every upper-case letter that follows a non-space (TwoPair → Two Pair).</summary>
    public static string? AddSpacesToCamelCase(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        b.Append(text[0]);
        for (int i = 1; i < text.Length; i++)
        {
            if (char.IsUpper(text[i]) && !char.IsWhiteSpace(text[i - 1])) b.Append(' ');
            b.Append(text[i]);
        }
        return b.ToString();
    }

    public void OnShowAnimation(TooltipCategory category)
    {
        switch (category)
        {
            case TooltipCategory.Zibbet:
                AnimateParts(_zibbet.AnimatingFields, _durationZibbetCard, _delayBetweenZibbetCard, _shakeZibbetCard);
                break;
            case TooltipCategory.PlayingCard:
                AnimateParts(_playingCard.AnimatingFields, _durationPlayingCard, _delayBetweenPlayingCard, _shakePlayingCard);
                break;
            case TooltipCategory.CombinationInfo:
                Bounce(_combinationImage?.Transform, _showAnimationCombinationDelay * 0.5f);
                Bounce(_combinationDescription?.Transform, _showAnimationCombinationDelay);
                break;
        }
    }

    /// <summary>Completes every running show animation, of all views.</summary>
    public void OnHideAnimation() => TweenManager.Default.KillById(ShowAnimationId, complete: true);

    /// <summary>The playing-card value change: the value rises and returns twice, swapping its text half-way.</summary>
    public Routine AnimateUpdateValue(string newDescription) => StartRoutine(UpdateValue(newDescription));

    private IEnumerator UpdateValue(string newDescription)
    {
        if (_cardValue is not null)
        {
            var t = _cardValue.Transform;
            var p = t.LocalPosition;
            t.LocalMoveTo(new Vector3(p.X, _upgradeAnimationHeight, p.Z), _upgradeAnimationDuration).SetLoops(2, LoopType.Yoyo).SetTarget(t);
            yield return Wait.Seconds(_upgradeAnimationDuration * 0.5f);
            _cardValue.Text = newDescription;
        }
        yield return Wait.Seconds(_upgradeAnimationAfter);
    }

    private void AnimateParts(List<Transform> parts, float duration, float delayStep, float shake)
    {
        float delay = 0f;
        foreach (var part in parts)
        {
            if (!part.SceneObject.ActiveInHierarchy) continue;
            part.LocalScale = new Vector3(0.25f);
            part.ScaleTo(1f, duration).SetEase(Ease.OutBounce).SetDelay(delay).SetId(ShowAnimationId);
            delay += delayStep;
            ShakeDescendants(part.SceneObject, duration, shake, duration * 0.25f + delay);
        }
    }

    // Every active element under the part (texts, icons, panels), not the part itself.
    private static void ShakeDescendants(SceneObject parent, float duration, float shake, float delay)
    {
        foreach (var child in parent.Children)
        {
            if (!child.ActiveSelf) continue;
            child.Transform.ShakeRotation(duration, new Vector3(0, 0, shake), 10, 90f, fadeOut: true, randomnessMode: ShakeRandomnessMode.Harmonic)
                .SetDelay(delay).SetId(ShowAnimationId);
            ShakeDescendants(child, duration, shake, delay);
        }
    }

    private void Bounce(Transform? t, float delay)
    {
        if (t is null) return;
        var p = t.LocalPosition;
        var sequence = TweenManager.Default.Sequence().SetId(ShowAnimationId);
        sequence.AppendInterval(delay);
        sequence.Append(t.LocalMoveYTo(p.Y + _showAnimationCombinationBounce, _showAnimationCombinationDuration / 3f).SetEase(Ease.OutQuart));
        sequence.Append(t.LocalMoveTo(p, _showAnimationCombinationDuration * 2f / 3f).SetEase(Ease.OutBounce));
    }

    private void SetUvula(float x, TooltipCategory category)
    {
        var layout = LayoutOf(category);
        if (layout?.Uvula is not { } uvula) return;
        x = Math.Clamp(x, layout.UvulaLimits.X, layout.UvulaLimits.Y);
        var p = uvula.LocalPosition;
        uvula.LocalPosition = new Vector3(x, p.Y, p.Z);
        _prevUvulaPositionX = x;
    }

    // Variants without a look of their own take the first look (or none), so a new variant never blanks the fill.
    private void ApplyVariantLook(TooltipInfo info)
    {
        var looks = ZibbetLooks;
        var look = looks?.FirstOrDefault(l => l.ZibbetVariant == info.ZibbetVariant);
        if (look is null)
        {
            Log.Warning($"[TooltipVisuals] No look for zibbet variant {info.ZibbetVariant}; using the default look");
            look = looks?.FirstOrDefault();
        }
        if (look is null) return;
        if (_variantImage?.Material is { } image) image.MainTexture = look.ZibbetSprite;
        if (_variantBackground?.Material is { } background) background.Color = look.PanelColor;
    }

    private IEnumerator InitBackGrounds(RichTextLabel text, List<FormattingIndex> matches)
    {
        yield return Wait.Frames(2);
        foreach (var match in matches)
        {
            var (color, factor) = match.Type switch
            {
                FormattingType.Red => (_multiplierColor, _sizeMultiplier),
                FormattingType.Blue => (_additiveColor, _sizeAdditive),
                _ => (_rewardColor, _sizeReward),
            };
            AddBackground(text, match, color, factor);
        }
        _backgroundsRoutine = null;
    }

    private void AddBackground(RichTextLabel text, FormattingIndex match, Color color, Vector2 factor)
    {
        if (_backgroundParent is null || _backgroundFormatImage is null) return;
        var (centre, size) = TextWordPositionHelper.GetBoundsForToken(text, match.WordIndex, match.Value);
        if (centre is not { } c || size is not { } s) return;
        var image = _backgroundImages.FirstOrDefault(b => !b.SceneObject.ActiveSelf);
        if (image is null)
        {
            image = _backgroundFormatImage(_backgroundParent);
            _backgroundImages.Add(image);
        }
        image.SceneObject.SetActive(true);
        image.SceneObject.SetAsFirstSibling();
        image.Transform.LocalRotation = Quaternion.Identity;
        var local = text.Transform.LocalPosition - _backgroundParent.LocalPosition + c;
        // Just behind the text so the glyphs stay on top.
        image.Transform.LocalPosition = local with { Z = local.Z - 0.002f };
        image.Transform.LocalScale = new Vector3(s.X * factor.X, s.Y * factor.Y, 1f);
        if (image.Material is { } m) m.Color = color;
    }

    private TooltipReplacementMap Map => ReplacementMap ??= TooltipReplacementMap.LoadDefault();

    // Texts come in reading order; a right-to-left locale shows them shaped (texts shaped already stay as they are).
    private static string Shaped(string? text) => CustomUtils.GetFormattedString(text ?? "");

    private static void Set(RichTextLabel? label, string? text)
    {
        if (label is not null) label.Text = text ?? "";
    }

    private IEnumerable<(TooltipCategory, TooltipLayout)> Layouts()
    {
        yield return (TooltipCategory.Zibbet, _zibbet);
        yield return (TooltipCategory.PlayingCard, _playingCard);
        yield return (TooltipCategory.CombinationInfo, _combination);
        yield return (TooltipCategory.Block, _block);
    }

    /// <summary>
    /// Where the camera shows the view, in window coordinates (origin top-left): its panel's rectangle as left, top,
    /// right, bottom, and its tip's point. None before the first fill.
    /// </summary>
    public (Vector4 Panel, Vector2 Tip)? ScreenPlace(Camera camera)
    {
        if (ShownLayout is not { Panel: { } panel, Uvula: { } uvula } || uvula.Parent is not { } tip) return null;
        var a = Gui(camera, panel.TransformPoint(new Vector3(-0.5f, -0.5f, 0f)));
        var b = Gui(camera, panel.TransformPoint(new Vector3(0.5f, 0.5f, 0f)));
        var rect = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // The tip's point lies on its holder's x axis, under the diamond.
        return (rect, Gui(camera, tip.TransformPoint(new Vector3(uvula.LocalPosition.X, 0f, 0f))));
    }

    /// <summary>A world point in window coordinates (origin top-left).</summary>
    public static Vector2 Gui(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return Runtime.Platform.Screen.ToGui(new Vector2(p.X, p.Y));
    }

    /// <summary>The layout of the shown record's category, or none before the first fill.</summary>
    public TooltipLayout? ShownLayout => TooltipInfo is { } info ? LayoutOf(info.TooltipCategory) : null;

    private TooltipLayout? LayoutOf(TooltipCategory category) => category switch
    {
        TooltipCategory.Zibbet => _zibbet,
        TooltipCategory.PlayingCard => _playingCard,
        TooltipCategory.CombinationInfo => _combination,
        TooltipCategory.Block => _block,
        _ => null,
    };
}
