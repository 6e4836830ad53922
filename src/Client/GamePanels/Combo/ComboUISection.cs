using Runtime.Core;

namespace Client.GamePanels.Combo;

/// <summary>A box of the combination display: a number box or a combination box, with its animated width.</summary>
public abstract class ComboUISection : Component
{
    public SectionType _sectionType;
    public ManualPreferredSizeCalculator? _sizeCalculator;

    public SectionType Type => _sectionType;
    public ManualPreferredSizeCalculator? SizeCalculator => _sizeCalculator;
}
