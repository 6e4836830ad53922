using Client.Backend.Records;
using Client.Presentation.Tooltips;
using Runtime.Core;

namespace Client.CardTable.Data;

/// <summary>
/// The scene's way to the combination records and the localised enumeration names. One per scene (the first wins);
/// while it lives its names are the scene's <see cref="TooltipsLocalize.SceneNames"/>.
/// </summary>
public sealed class CardsInfoStorage : Singleton<CardsInfoStorage>
{
    private CombinationsInfoStorage? _combinationsInfoStorage;
    private TooltipsLocalize? _tooltipsLocalize;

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

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        TooltipsLocalize.SceneNames = ActiveNames;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance is null) TooltipsLocalize.SceneNames = static () => null;
    }

    private static TooltipsLocalize? ActiveNames() => Instance is { IsAlive: true } storage ? storage.TooltipsLocalize : null;
}
