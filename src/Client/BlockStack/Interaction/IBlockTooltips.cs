using Client.Presentation.Tooltips;
using Client.Session.Game;
using Runtime.Core;

namespace Client.BlockStack.Interaction;

/// <summary>Opens and closes a block's tooltip with its observe button; the pool of the presentation kit by default.</summary>
internal interface IBlockTooltips
{
    bool CheckReverse(Transform target);

    /// <summary>Shows the tooltip at the anchor; <paramref name="onObserve"/> runs when its observe button is pressed. Answers the open tooltip.</summary>
    IOpenBlockTooltip? Show(Transform anchor, TooltipInfo info, BlockSessionContext? view, Action onObserve);
}

/// <summary>One open block tooltip.</summary>
internal interface IOpenBlockTooltip
{
    /// <summary>The object is the tooltip or lies inside it (its observe button, say).</summary>
    bool Contains(SceneObject? obj);

    /// <summary>The observe button, when the tooltip has one.</summary>
    Transform? ObserveButton { get; }

    /// <summary>Hides it and disconnects its observe button.</summary>
    void Hide();
}
