using System.Runtime.CompilerServices;
using Client.Presentation.Widgets;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.UIDocuments;

namespace Client.Presentation.Localization;

/// <summary>
/// Shows the texts of a UI document that are texts of the "Screens" table (<see cref="ScreenTexts"/>) in the selected
/// locale: the document's own texts, those of rows cloned into it later and those its screen sets, every frame
/// before it is drawn, and again in the new locale after a change. Texts that are not in the table (names,
/// numbers) stay as they are.
/// </summary>
public sealed class LocalizedDocument : Component
{
    // Key null: a text of no table entry (a name, a number), remembered so it is looked up once.
    private sealed class Shown(string? key, string text, int version)
    {
        public string? Key = key;
        public string Text = text;
        public int Version = version;
    }

    private readonly ConditionalWeakTable<VisualElement, Shown> _shown = new();
    private int _version;

    /// <summary>The document whose texts follow the locale; the one on this object when not set.</summary>
    public UIDocument? Document { get; set; }

    protected override void Awake()
    {
        Document ??= GetComponent<UIDocument>();
        var service = GameLocalization.Service;
        Subscribe<Action<Locale>>(_ => _version++, h => service.LocaleChanged += h, h => service.LocaleChanged -= h);
    }

    protected override void LateUpdate()
    {
        if (Document?.RootVisualElement is { } root) Localize(root);
    }

    private void Localize(VisualElement element)
    {
        if (element is CustomButton button) button.text = Localized(element, button.text);
        else if (element is TextElement text) text.Text = Localized(element, text.Text);
        var children = element.HierarchyChildren;
        for (int i = 0; i < children.Count; i++) Localize(children[i]);
    }

    private string Localized(VisualElement element, string current)
    {
        if (_shown.TryGetValue(element, out var shown) && current == shown.Text)
        {
            if (shown.Key is null || shown.Version == _version) return current;
            shown.Text = ScreenTexts.Get(shown.Key);
            shown.Version = _version;
            return shown.Text;
        }
        bool listed = ScreenTexts.Has(current);
        string text = listed ? ScreenTexts.Get(current) : current;
        _shown.AddOrUpdate(element, new Shown(listed ? current : null, text, _version));
        return text;
    }
}
