using System.Numerics;
using Client.Backend.Methods;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.Session.Scenes;

/// <summary>
/// A failure the player can act on: the message and a retry button over the screen, instead of a dead screen.
/// Retry hides the panel and runs the failed step again.
/// </summary>
internal sealed class ErrorRetryPanel : Component
{
    private UILabel? _message;
    private UILabel? _button;
    private Func<Task>? _retry;

    /// <summary>Retries without a press (developer autoplay), after this many seconds; 0 waits for the press.</summary>
    public static float AutoRetrySeconds { get; set; }

    public bool IsShown => SceneObject.ActiveSelf;

    public string Message => _message?.Text ?? "";

    public string ButtonText => _button?.Text ?? "";

    public static ErrorRetryPanel Create(SceneObject canvas)
    {
        var root = new SceneObject("ErrorRetryPanel", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<UIImage>(i => i.Color = new Color(0.04f, 0.05f, 0.08f, 0.97f));
        var panel = root.AddComponent<ErrorRetryPanel>();
        SessionUi.Label(root, "Title", "Something went wrong", new Vector2(0.5f, 0.6f), new Vector2(360, 40), 22, "#FF8A7A", bold: true);
        panel._message = SessionUi.Label(root, "Message", "", new Vector2(0.5f, 0.52f), new Vector2(360, 90), 15, "#C9CEDB");
        var button = SessionUi.Button(root, "Retry", RetryText, new Vector2(0.5f, 0.42f), new Vector2(160, 44), panel.OnRetryClicked);
        panel._button = button.SceneObject.Children.Select(c => c.GetComponent<UILabel>()).FirstOrDefault(l => l != null);
        root.SetActive(false);
        return panel;
    }

    public const string RetryText = "Retry";

    /// <summary>Shows <paramref name="message"/>; the button (labelled <paramref name="button"/>) runs <paramref name="retry"/>.</summary>
    public void Show(string message, Func<Task> retry, string button = RetryText)
    {
        _retry = retry;
        if (_message != null) _message.Text = message;
        if (_button != null) _button.Text = button;
        SceneObject.SetActive(true);
        Log.Warning("[ErrorRetryPanel] Shown: " + message);
        if (AutoRetrySeconds > 0) AutoRetry().Forget("[ErrorRetryPanel] AutoRetry");
    }

    private async Task AutoRetry()
    {
        await Runtime.Tasks.FrameTask.DelaySeconds(AutoRetrySeconds);
        if (IsAlive && IsShown) OnRetryClicked();
    }

    public void OnRetryClicked()
    {
        var retry = _retry;
        _retry = null;
        SceneObject.SetActive(false);
        if (retry is null) return;
        Log.Info("[ErrorRetryPanel] Retry");
        RunRetry(retry).Forget("[ErrorRetryPanel] RunRetry");
    }

    private static async Task RunRetry(Func<Task> retry)
    {
        try
        {
            await retry();
        }
        catch (Exception e)
        {
            e.LogDetailed();
        }
    }

    /// <summary>A short text of a failure for the player (the backend's own text when it has one).</summary>
    public static string Describe(Exception e) =>
        e is Backend.Native.EngineException { Kind: Backend.Native.EngineErrorKind.ConnectionLost } ? "The connection to the game server was lost." : e.Message;
}
