using System.Numerics;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.BlockStack.Controls;

/// <summary>A pointer-down target that spins the stack back to the own block (the direction hint beside the stack's button).</summary>
public sealed class ScrollToPlayerInteractable : Component, ICanvasPointerHandler
{
    public BlockSessionContext? _blockSessionContext;

    /// <summary>A press reported at (0, 0) is no real press and is ignored.</summary>
    public bool OnPointerDown(Vector2 screenPosition) => screenPosition != Vector2.Zero && ScrollToPlayerRule.Spin(_blockSessionContext);

    void ICanvasPointerHandler.OnPointerDown() => OnPointerDown(Runtime.Input.Input.PointerPosition);

    void ICanvasPointerHandler.OnPointerEnter()
    {
    }

    void ICanvasPointerHandler.OnPointerExit()
    {
    }

    void ICanvasPointerHandler.OnPointerUp()
    {
    }

    void ICanvasPointerHandler.OnPointerClick()
    {
    }
}
