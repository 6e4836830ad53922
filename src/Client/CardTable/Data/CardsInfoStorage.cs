using Client.Backend.Records;
using Client.Presentation.Tooltips;
using Runtime.Core;

namespace Client.CardTable.Data;

/// <summary>
/// The scene's way to the combination records and the localised enumeration names. The last one created is the
/// instance; it leaves the place when destroyed.
/// </summary>
public sealed class CardsInfoStorage : Component
{
    private CombinationsInfoStorage? _combinationsInfoStorage;
    private TooltipsLocalize? _tooltipsLocalize;

    public static CardsInfoStorage? Instance { get; private set; }

    /// <summary>The combination records; the game's unless a scene sets its own.</summary>
    public CombinationsInfoStorage CombinationsInfoStorage
    {
        get => _combinationsInfoStorage ??= CombinationsInfoStorage.LoadDefault();
        set => _combinationsInfoStorage = value;
    }

    /// <summary>The enumeration-name asset; the game's default names unless a scene sets its own.</summary>
    public TooltipsLocalize TooltipsLocalize
    {
        get => _tooltipsLocalize ??= TooltipsLocalize.CreateDefault();
        set => _tooltipsLocalize = value;
    }

    /// <summary>The first record of the combination, or null when there is none.</summary>
    public CombinationsVisual? GetCategoryInfo(Combination combination)
        => CombinationsInfoStorage.CombinationsVisuals.FirstOrDefault(v => v.CombinationEnum == combination);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
