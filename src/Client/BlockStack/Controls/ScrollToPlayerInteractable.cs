using System.Numerics;
using Client.Session.Game;
using Runtime.Core;

namespace Client.BlockStack.Controls;

/// <summary>A pointer-down target that spins the stack back to the own block.</summary>
public sealed class ScrollToPlayerInteractable : Component
{
    public BlockSessionContext? _blockSessionContext;

    /// <summary>A press reported at (0, 0) is no real press and is ignored.</summary>
    public bool OnPointerDown(Vector2 screenPosition) => screenPosition != Vector2.Zero && ScrollToPlayerRule.Spin(_blockSessionContext);
}
