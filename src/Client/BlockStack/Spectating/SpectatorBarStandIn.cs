using System.Numerics;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.BlockStack.Spectating;

/// <summary>
/// A developer stand-in for the spectator bar: previous, replay, next and exit buttons over the table while the view
/// is in spectator mode, each raising the view's own spectator event (and the app-wide navigation event where the
/// bar does) exactly as the real bar will; the spectating component hears nothing but those events.
/// </summary>
public sealed class SpectatorBarStandIn : Component
{
    public BlockSessionContext? _sessionContext;
    public SceneObject? _bar;
    public UILabel? _watching;

    /// <summary>Builds the hidden bar under the canvas.</summary>
    public static SpectatorBarStandIn Create(SceneObject canvas)
    {
        var bar = new SceneObject("SpectatorBarStandIn", canvas);
        bar.AddComponent<RectTransform>(r => r.Stretch());
        var standIn = canvas.AddComponent<SpectatorBarStandIn>(s => s._bar = bar);
        var size = new Vector2(86, 40);
        SessionUi.Button(bar, "SpectatorPrevious", "Prev", new Vector2(0.13f, 0.29f), size, standIn.OnPreviousClicked, "#8FA3C7");
        SessionUi.Button(bar, "SpectatorReplay", "Replay", new Vector2(0.38f, 0.29f), size, standIn.OnRePlayClicked, "#8FA3C7");
        SessionUi.Button(bar, "SpectatorNext", "Next", new Vector2(0.62f, 0.29f), size, standIn.OnNextClicked, "#8FA3C7");
        SessionUi.Button(bar, "SpectatorExit", "Exit", new Vector2(0.87f, 0.29f), size, standIn.OnExitClicked, "#F0645A");
        standIn._watching = SessionUi.Label(bar, "SpectatorWatching", "", new Vector2(0.5f, 0.345f), new Vector2(380, 28), 18, "#FFE7A3", bold: true);
        bar.SetActive(false);
        return standIn;
    }

    private LocalUIEvents? Events => _sessionContext?.LocalUIEvents;

    protected override void Update()
    {
        var spectating = _sessionContext?.Mode == GameSessionController.GameMode.Spectator;
        if (_bar != null && _bar.ActiveSelf != spectating) _bar.SetActive(spectating);
        if (spectating && _watching != null)
        {
            var game = _sessionContext!.CurrentGameData;
            var text = game == null ? "" : $"Watching {game.username} · block {game.height}";
            if (_watching.Text != text) _watching.Text = text;
        }
    }

    public void OnRePlayClicked()
    {
        Events?.RaiseSpectatorReplayClicked();
        UIEvents.RaiseSpectatorNavigateClicked();
    }

    public void OnSearchClicked() => Events?.RaiseSpectatorSearchClicked();

    public void OnPreviousClicked()
    {
        UIEvents.RaiseSpectatorNavigateClicked();
        Events?.RaiseOnSpectatorPreviousClicked();
    }

    public void OnNextClicked()
    {
        UIEvents.RaiseSpectatorNavigateClicked();
        Events?.RaiseOnSpectatorNextClicked();
    }

    public void OnExitClicked() => Events?.RaiseSpectatorExitClicked();
}
