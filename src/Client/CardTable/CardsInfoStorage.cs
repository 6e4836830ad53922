using Client.Presentation.Tooltips;
using Runtime.Core;

namespace Client.CardTable;

/// <summary>
/// The card table's shared card data: the localised enumeration names of ranks, suits, effects and variants that
/// tooltips and descriptions read. One per scene (the first wins); while it lives its names are the scene's
/// <see cref="TooltipsLocalize.SceneNames"/>.
/// </summary>
public sealed class CardsInfoStorage : Singleton<CardsInfoStorage>
{
    private TooltipsLocalize? _tooltipsLocalize;

    /// <summary>The enumeration-name asset; the game's default names unless a scene sets its own.</summary>
    public TooltipsLocalize TooltipsLocalize
    {
        get => _tooltipsLocalize ??= TooltipsLocalize.CreateDefault();
        set => _tooltipsLocalize = value;
    }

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
