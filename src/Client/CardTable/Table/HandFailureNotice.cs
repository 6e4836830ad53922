using System.Numerics;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.CardTable.Table;

/// <summary>
/// A notice in the felt between the played layout and the hand, clear of the deck: a hand move that fails after its
/// cards moved (the engine refused it) says so for a few seconds.
/// </summary>
public sealed class HandFailureNotice : Component
{
    public const float ShownSeconds = 6f;

    private UILabel? _notice;
    private float _noticeUntil;

    public static HandFailureNotice Create(SceneObject canvas, BlockSessionContext context)
    {
        var root = new SceneObject("Table Panels", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var panels = root.AddComponent<HandFailureNotice>();
        panels._notice = SessionUi.Label(root, "Notice", "", new Vector2(0.5f, 0.335f), new Vector2(230, 22), 12, "#FF8A80", bold: true);
        var hub = context.LocalGameEvents;
        panels.Subscribe<Action<string, string>>(panels.ShowFailure, h => hub.OnHandActionFailed += h, h => hub.OnHandActionFailed -= h);
        return panels;
    }

    private void ShowFailure(string operation, string message)
    {
        if (_notice == null) return;
        _notice.Text = operation + " failed: " + (message.Length > 80 ? message[..80] : message);
        _noticeUntil = Runtime.Timing.Time.TimeSinceStart + ShownSeconds;
    }

    protected override void Update()
    {
        if (_notice != null && _notice.Text.Length > 0 && Runtime.Timing.Time.TimeSinceStart > _noticeUntil) _notice.Text = "";
    }
}
