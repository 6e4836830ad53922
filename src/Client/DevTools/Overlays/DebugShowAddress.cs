using Client.Session.Game;
using Runtime.Core;
using Runtime.RichText;

namespace Client.DevTools.Overlays;

/// <summary>Shows the own game's address once, for developers reading logs or the backend beside the game.</summary>
public sealed class DebugShowAddress : Component
{
    public RichTextLabel? label;

    protected override void Start()
    {
        if (label != null && GameSessionInfo.Instance?.LocalGameAddress is { } address) label.Text = address;
    }
}
