using System.Numerics;
using Client.Backend.Connectivity;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Client.Session.Shared;

namespace Client.Session.Connectivity;

/// <summary>
/// The reload and outdated prompts drawn on a canvas of their own above every other and above the documents: a dimmed band with a
/// message and one button each. Both start hidden.
/// </summary>
internal sealed class ConnectivityPromptsCanvas : IConnectivityPrompts
{
    public const int SortOrder = 1000;

    private readonly SceneObject _reloadPrompt;
    private readonly SceneObject _outdatedPrompt;

    public ConnectivityPromptsCanvas(SceneObject parent)
    {
        Root = new SceneObject("Connectivity Prompts", parent);
        Root.AddComponent<Canvas>(c =>
        {
            c.SortOrder = SortOrder;
            // The entry scene's team choice is a document: the prompts cover it too.
            c.AboveDocuments = true;
            c.ReferenceResolution = new Vector2(405, 720);
        });
        _reloadPrompt = Prompt("Reload Prompt", "Connection lost. Check your network and reload.", "Reload", out var reload);
        _outdatedPrompt = Prompt("Outdated Prompt", "A newer version of the game is required.", "Update", out var update);
        ReloadButton = reload;
        UpdateButton = update;
        // The prompts' own buttons: they live and go with the prompts.
        reload.OnClick += () => ReloadClicked?.Invoke();
        update.OnClick += () => UpdateClicked?.Invoke();
        _reloadPrompt.SetActive(false);
        _outdatedPrompt.SetActive(false);
    }

    public SceneObject Root { get; }
    public UIButton ReloadButton { get; }
    public UIButton UpdateButton { get; }
    public bool ReloadVisible => _reloadPrompt.ActiveSelf;
    public bool OutdatedVisible => _outdatedPrompt.ActiveSelf;

    public event Action? ReloadClicked;
    public event Action? UpdateClicked;

    public void SetReloadPromptVisible(bool visible) => Show(_reloadPrompt, visible);

    public void SetOutdatedPromptVisible(bool visible) => Show(_outdatedPrompt, visible);

    private static void Show(SceneObject prompt, bool visible)
    {
        if (prompt.ActiveSelf == visible) return;
        prompt.SetActive(visible);
        Log.Info($"[ConnectivityPrompts] {prompt.Name} {(visible ? "shown" : "hidden")}");
    }

    private SceneObject Prompt(string name, string message, string buttonText, out UIButton button)
    {
        var prompt = new SceneObject(name, Root);
        prompt.AddComponent<RectTransform>(r => r.Stretch());
        // The dim layer catches pointer input so the table below cannot be played while the prompt is up.
        prompt.AddComponent<UIImage>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));

        var panel = SessionUi.Image(prompt, "Panel", new Vector2(0.5f, 0.5f), new Vector2(340f, 170f), "#141B2D", 16f).SceneObject;

        var text = new SceneObject("Message", panel);
        text.AddComponent<RectTransform>(r => r.Stretch(20f, 70f, 20f, 16f));
        ScreenTexts.Follow(text.AddComponent<UILabel>(l =>
        {
            l.Text = message;
            l.FontSize = 19f;
            l.Color = Color.FromHex("#F2F4F8");
        }));

        button = SessionUi.PrimaryButton(panel, buttonText + " Button", buttonText, 18f, new Vector2(170f, 44f));
        return prompt;
    }
}
