using Client.GamePanels.PanelKit;
using Runtime.Canvas;

namespace Client.GamePanels.Combo;

/// <summary>One combination box of the scoring row (and the preview): name, score box and multiplier box side by side.</summary>
public sealed class ComboUIComboSection : ComboUISection
{
    public const float FontSize = 17f;
    public const float Spacing = 6f;
    public const float Padding = 12f;

    public UILabel? ComboName;
    public ComboUIValueSection? ScoreSection;
    public ComboUIValueSection? MultSection;
    public UILayoutGroup? LayoutGroup;
    public ComboUIVisual? ComboUIVisual;

    /// <summary>The box keeps its preferred width every frame (the preview's box, which never grows in).</summary>
    public bool AutoFit;

    protected override void Awake()
    {
        _sectionType = SectionType.Combo;
        if (_sizeCalculator != null) _sizeCalculator.PreferredWidth = () => PreferredWidth;
    }

    protected override void Update()
    {
        if (!AutoFit || _sizeCalculator is { InAnimation: true } || GetComponent<RectTransform>() is not { } rect) return;
        FitName();
        rect.SizeDelta = new System.Numerics.Vector2(PreferredWidth, rect.SizeDelta.Y);
    }

    /// <summary>Padding, the name and every shown number box with the spacing between them.</summary>
    public float PreferredWidth
    {
        get
        {
            var width = Padding * 2f + NameWidth;
            foreach (var box in new[] { ScoreSection, MultSection })
                if (box is { SceneObject.ActiveSelf: true }) width += Spacing + (box.GetComponent<RectTransform>()?.SizeDelta.X ?? box.PreferredWidth);
            return width;
        }
    }

    public float NameWidth => ComboName == null || ComboName.Text.Length == 0 ? 0f : PanelText.Width(ComboName.Text, FontSize) + 4f;

    /// <summary>Grows the box; its number boxes follow their own widths meanwhile.</summary>
    public void Initialize()
    {
        SetChildrenAuto(true);
        _sizeCalculator?.Initialize(() => SetChildrenAuto(false));
    }

    /// <summary>The name label keeps the width of its text.</summary>
    public void FitName()
    {
        if (ComboName?.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new System.Numerics.Vector2(NameWidth, rect.SizeDelta.Y);
    }

    private void SetChildrenAuto(bool auto)
    {
        if (ScoreSection?.SizeCalculator is { } score) score.AutoCalculate = auto;
        if (MultSection?.SizeCalculator is { } mult) mult.AutoCalculate = auto;
    }
}
