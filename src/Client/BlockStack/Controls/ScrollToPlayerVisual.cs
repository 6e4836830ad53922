using Client.BlockStack.Scroller;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.BlockStack.Controls;

/// <summary>A hint pointing the way to the own block while another block is centred: "&gt;" up the list, "&lt;" down.</summary>
public sealed class ScrollToPlayerVisual : Component
{
    public SlotsScrollController? _slotsScrollController;
    public UILabel? _scrollToPlayerText;

    protected override void Update()
    {
        var scroller = _slotsScrollController;
        if (scroller == null || _scrollToPlayerText == null || scroller.PlayerSelected) return;
        _scrollToPlayerText.Text = scroller.CurrentlyClosestPanel < scroller.PlayerPosition ? ">" : "<";
    }
}
