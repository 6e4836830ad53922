/*
 * Holds one number and keeps its text, visibility, background and width in step with it. Init
 * picks the kind and the first value; later changes go through Value, which rewrites the text and
 * punches the width calculator. That calculator reads PreferredWidth, so the text must be set
 * before it runs.
 */
using Client.CardTable.Scoring;
using Client.GamePanels.PanelKit;
using Runtime.Canvas;
using Runtime.Rendering;

namespace Client.GamePanels.Combo;

/// <summary>One number box ("+120", "x1.50", "/2"), also the label that flies into the scoring row.</summary>
public sealed class ComboUIValueSection : ComboUISection
{
    public const float FontSize = 17f;
    public const float Padding = 18f;

    public UILabel? _text;
    public UIImage? _backgroundImage;
    public Texture? _scoreSprite, _multSprite;
    /// <summary>
    /// Starts at -1 so that a first value of 0 counts as a change and hides the box.
    /// </summary>
    private float _value = -1f;
    private ComboValueType _type = ComboValueType.Score;

    public ComboValueType ValueKind => _type;

    public float Value
    {
        get => _value;
        set
        {
            // A nearly equal value returns early, without new text or a punch.
            if (ComboNumbers.Approximately(value, _value)) return;
            var text = ComboNumbers.Text(_type, value);
            _value = value;
            SceneObject.SetActive(value != 0f);
            if (_text != null) _text.Text = text;
            _sizeCalculator?.Punch();
        }
    }

    public string Text => _text?.Text ?? "";

    public float PreferredWidth => PanelText.Width(Text, FontSize) + Padding;

    protected override void Awake()
    {
        _sectionType = SectionType.Value;
        if (_sizeCalculator != null) _sizeCalculator.PreferredWidth = () => PreferredWidth;
    }

    public void Init(ComboValueType type, float value, bool animateInit)
    {
        if (type is < ComboValueType.Mult or > ComboValueType.Score)
            throw new ArgumentOutOfRangeException(nameof(type), type, "[ComboUIValueSection] unknown value type");
        // Set before Value, whose setter formats the text by kind.
        _type = type;
        Value = value;
        if (_backgroundImage != null) _backgroundImage.Texture = type == ComboValueType.Score ? _scoreSprite : _multSprite;
        if (animateInit) _sizeCalculator?.Punch();
    }
}
