using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Presentation.Widgets;

/// <summary>
/// Two looks of a canvas button, default and effect: its image, hover and pressed images, an object shown
/// only in the effect look, and the label's outline colour.
/// </summary>
internal class ButtonVisual : Component
{
    public const string OutlineColorProperty = "_OutlineColor";

    public UIButton? _button;
    public Texture? _defaultImage;
    public Texture? _defaultHoverImage;
    public Texture? _defaultPressedImage;
    public Texture? _effectImage;
    public Texture? _effectHoverImage;
    public Texture? _effectPressedImage;
    public SceneObject? _effectObject;
    public RichTextLabel? _labelText;
    public Color _defaultOutlineColor = Color.Black;
    public Color _effectOutlineColor = Color.White;
    protected bool inEffect;

    public bool InEffect => inEffect;

    /// <summary>The label outline colour of the applied look (the "_OutlineColor" of its font material).</summary>
    public Color OutlineColor { get; private set; }

    protected override void Awake()
    {
        _button ??= GetComponent<UIButton>();
        inEffect = false;
        _effectObject?.SetActive(false);
        ApplyLook();
    }

    public virtual void ChangeState()
    {
        inEffect = !inEffect;
        _effectObject?.SetActive(inEffect);
        ApplyLook();
    }

    public void ToDefault()
    {
        if (inEffect) ChangeState();
    }

    public void ToEffect()
    {
        if (!inEffect) ChangeState();
    }

    protected void ApplyLook()
    {
        if (_button != null)
        {
            var image = _button.TargetGraphic as UIImage;
            var main = inEffect ? _effectImage : _defaultImage;
            if (image != null && main != null) image.Texture = main;
            _button.NormalSprite = main ?? _button.NormalSprite;
            _button.SpriteState = _button.SpriteState with
            {
                HighlightedSprite = inEffect ? _effectHoverImage : _defaultHoverImage,
                PressedSprite = inEffect ? _effectPressedImage : _defaultPressedImage,
            };
        }
        OutlineColor = inEffect ? _effectOutlineColor : _defaultOutlineColor;
        if (_labelText != null) _labelText.OutlineColor = OutlineColor;
    }
}
