/*
 * Forwards clicks on a canvas button to ScrollToPlayerRule.Spin, which decides whether the stack
 * may spin. Start uses the assigned button or looks for one on the component, and without a button
 * it subscribes nothing.
 */
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.BlockStack.Controls;

/// <summary>A canvas button that spins the stack back to the own block.</summary>
public sealed class ScrollToPlayerButton : Component
{
    public BlockSessionContext? _blockSessionContext;
    public UIButton? _button;

    protected override void Start()
    {
        var button = _button ??= GetComponent<UIButton>();
        if (button == null) return;
        Subscribe<Action>(ScrollToPlayer, h => button.OnClick += h, h => button.OnClick -= h);
    }

    public void ScrollToPlayer() => ScrollToPlayerRule.Spin(_blockSessionContext);
}
