using Client.Presentation.Tooltips;
using Runtime.Core;

namespace Client.CardTable;

/// <summary>
/// The card table's shared card data: the localised enumeration names of ranks, suits, effects and variants that
/// tooltips and descriptions read. The last one created is the instance.
/// </summary>
public sealed class CardsInfoStorage : Component
{
    private TooltipsLocalize? _tooltipsLocalize;

    public static CardsInfoStorage? Instance { get; private set; }

    /// <summary>The enumeration-name asset; the game's default names unless a scene sets its own.</summary>
    public TooltipsLocalize TooltipsLocalize
    {
        get => _tooltipsLocalize ??= TooltipsLocalize.CreateDefault();
        set => _tooltipsLocalize = value;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
