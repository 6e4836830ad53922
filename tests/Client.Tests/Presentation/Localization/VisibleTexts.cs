using System.Text.RegularExpressions;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.RichText;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation.Localization;

/// <summary>Every text a player can read on the screen now: canvas labels, rich-text labels and UI-document text
/// elements that are shown (active, enabled, not transparent, on the screen, not hidden by their document's styles).</summary>
internal static partial class VisibleTexts
{
    public sealed record Shown(string Where, string Text);

    /// <summary>Words that stay in Latin letters in every language: the game's and the platform's brands.</summary>
    private static readonly HashSet<string> Brands = new(StringComparer.Ordinal) { "ZibbetGame", "Tesmora" };

    public static List<Shown> Collect()
    {
        var found = new List<Shown>();
        foreach (var label in SceneObject.FindObjectsOfType<UILabel>())
            if (IsShown(label, label.Color.A)) found.Add(new Shown(PathOf(label.SceneObject), label.Text));
        foreach (var label in SceneObject.FindObjectsOfType<RichTextLabel>())
            if (IsShown(label, label.Color.A)) found.Add(new Shown(PathOf(label.SceneObject), label.Text));
        foreach (var document in UIDocument.AllDocuments)
            if (document.IsAlive && document.IsActiveAndEnabled)
                Walk(document.RootVisualElement, PathOf(document.SceneObject), found);
        return found.Where(s => !string.IsNullOrWhiteSpace(s.Text)).ToList();
    }

    /// <summary>
    /// The shown texts that hold an English word: two or more Latin letters outside rich-text tags that are not a
    /// brand nor one of <paramref name="names"/> (players' and teams' names, which stay as their owners wrote them).
    /// </summary>
    public static List<Shown> English(IEnumerable<Shown> shown, IReadOnlySet<string> names) =>
        shown.Where(s => Words(s.Text).Any(w => !Brands.Contains(w) && !names.Contains(w))).ToList();

    /// <summary>
    /// The shown texts with Arabic letters in reading order: the renderer draws left to right, so a text not shaped
    /// and reordered for it shows its letters backwards and unjoined.
    /// </summary>
    public static List<Shown> Unshaped(IEnumerable<Shown> shown) =>
        shown.Where(s => s.Text.Any(c => c is >= '\u0621' and <= '\u064A' or >= '\u0671' and <= '\u06D3')).ToList();

    /// <summary>The Latin words of a text, its rich-text tags left out.</summary>
    public static IEnumerable<string> Words(string text) =>
        LatinWord().Matches(Tag().Replace(text, " ")).Select(m => m.Value);

    private static bool IsShown(UIGraphic graphic, float alpha)
    {
        if (!graphic.IsAlive || !graphic.IsActiveAndEnabled || alpha <= 0.01f || CanvasGroup.AlphaOf(graphic.SceneObject) <= 0.01f) return false;
        var rect = graphic.SceneObject.GetComponent<RectTransform>();
        if (rect is null || rect.Canvas is null || rect.Canvas.IsWorldSpace) return true;
        var screen = rect.ScaledScreenRect;
        return screen.X < Screen.Width && screen.Y < Screen.Height && screen.X + screen.Width > 0 && screen.Y + screen.Height > 0;
    }

    private static void Walk(VisualElement element, string where, List<Shown> found)
    {
        var style = element.ResolvedStyle;
        if (style.Display == DisplayStyle.None || style.Visibility == Visibility.Hidden || style.Opacity <= 0.01f) return;
        if (element is TextElement text && text.Text.Length > 0) found.Add(new Shown(where + "/" + (element.Name ?? element.GetType().Name), text.Text));
        foreach (var child in element.HierarchyChildren) Walk(child, where, found);
    }

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();
}
