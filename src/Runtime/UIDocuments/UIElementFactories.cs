/*
 * Turns a parsed markup node into a live element through a table of factories keyed by tag. The
 * static constructor fills the table with the built-in tags before outside code can use it, so a
 * later registration under a built-in tag takes its place. Creation runs in a fixed order: the
 * factory makes the element, the common attributes go on, and the factory's own reader comes last,
 * so it wins where both set the same thing.
 */
using Runtime.Logging;

namespace Runtime.UIDocuments;

/// <summary>
/// The table of markup tags: built-in elements are registered here; games register their custom elements by tag
/// (a factory and an attribute reader, no reflection). Registering a tag again replaces it. Main thread only.
/// </summary>
public static class UIElementFactories
{
    /// <summary>
    /// Ordinal comparison makes tags case-sensitive: "label" does not find "Label".
    /// </summary>
    private static readonly Dictionary<string, UIElementFactory> Table = new(StringComparer.Ordinal);

    static UIElementFactories()
    {
        // Also the fallback for unknown tags: Create reads this key by index, which would throw if
        // it were missing.
        Register(new UIElementFactory("VisualElement", () => new VisualElement()));
        Register(new UIElementFactory("Label", () => new Label()));
        Register(new UIElementFactory("Button", () => new Button()));
        Register(new UIElementFactory("Image", () => new Image()));
        Register(new UIElementFactory(nameof(ParticleElement), () => new ParticleElement(), static (e, a) =>
        {
            var p = (ParticleElement)e;
            // Assigned only when the attribute reader succeeds; otherwise the element keeps its
            // own default.
            if (a.TryGetFloat("pixels-per-unit", out var ppu)) p.PixelsPerUnit = ppu;
            if (a.TryGetInt("burst", out var burst)) p.Burst = burst;
        }));
        Register(new UIElementFactory("ScrollView", () => new ScrollView(), static (e, a) =>
        {
            var s = (ScrollView)e;
            if (a.TryGetBool("show-vertical-scroller", out var v)) s.ShowVerticalScroller = v;
            if (a.TryGetBool("show-horizontal-scroller", out var h)) s.ShowHorizontalScroller = h;
        }));
        Register(new UIElementFactory("TextField", () => new TextField(), static (e, a) =>
        {
            var f = (TextField)e;
            if (a.TryGetInt("max-length", out var max)) f.MaxLength = max;
            if (a.TryGetBool("password", out var p)) f.IsPasswordField = p;
            // Only the first character is kept, so "*#" masks with '*'; the length check keeps an
            // empty attribute from failing at the index.
            if (a.TryGetString("mask-character", out var m) && m.Length > 0) f.MaskCharacter = m[0];
            if (a.TryGetString("placeholder", out var ph)) f.Placeholder = ph;
            if (a.TryGetString("value", out var v)) f.Value = v;
        }));
    }

    public static void Register(UIElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Table[factory.Tag] = factory;
    }

    /// <summary>
    /// Expects the bare tag: unlike Create, it strips no prefix. The factory is null when the
    /// result is false.
    /// </summary>
    public static bool TryGet(string tag, out UIElementFactory factory) => Table.TryGetValue(tag, out factory!);

    public static IReadOnlyCollection<string> Tags => Table.Keys;

    /// <summary>Makes the element of a node with its common and own attributes (an unknown tag logs and makes a plain box).</summary>
    internal static VisualElement Create(MarkupNode node, string source)
    {
        var tag = node.Tag;
        // A prefix up to the last colon is dropped for the lookup: "ui:Button" becomes "Button".
        var colon = tag.LastIndexOf(':');
        if (colon >= 0) tag = tag[(colon + 1)..];
        if (!Table.TryGetValue(tag, out var factory))
        {
            Log.Warning($"[Markup] {source}:{node.Line}: no element is registered for <{node.Tag}>; a plain element stands in");
            factory = Table["VisualElement"];
        }
        var element = factory.Create();
        ApplyCommon(element, node.Attributes);
        factory.Init?.Invoke(element, node.Attributes);
        return element;
    }

    private static void ApplyCommon(VisualElement e, MarkupAttributes a)
    {
        if (a.TryGetString("name", out var name)) e.Name = name;
        if (a.TryGetString("class", out var classes))
            foreach (var c in classes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) e.AddToClassList(c);
        if (a.TryGetString("style", out var style))
            foreach (var (p, v) in StyleSheet.ParseDeclarations(style, $"{a.Source} <{a.Tag}> style")) e.Style.Set(p, v);
        if (a.TryGetEnum<PickingMode>("picking-mode", out var picking)) e.PickingMode = picking;
        if (a.TryGetBool("focusable", out var focusable)) e.Focusable = focusable;
        if (a.TryGetBool("enabled", out var enabled)) e.SetEnabled(enabled);
        // Applied to text elements only; on others a text attribute is skipped here without a
        // warning.
        if (e is TextElement t && a.TryGetString("text", out var text)) t.Text = text;
    }
}
