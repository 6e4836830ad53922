using Client.Session.Game;
using Runtime.Core;
using Runtime.RichText;

namespace Client.DevTools.Overlays;

/// <summary>
/// Shows the own game's address, for developers reading logs or the backend beside the game: once it runs, or as
/// soon as the own game has loaded when the screen came first.
/// </summary>
public sealed class DebugShowAddress : Component
{
    public RichTextLabel? label;

    protected override void Start()
    {
        if (Show()) return;
        Subscribe<Action>(() => Show(), h => GameSessionInfo.CurrentGameDataChanged += h, h => GameSessionInfo.CurrentGameDataChanged -= h);
    }

    private bool Show()
    {
        if (label == null || label.Text.Length > 0 || GameSessionInfo.Instance?.LocalGameAddress is not { } address) return false;
        label.Text = address;
        return true;
    }
}
