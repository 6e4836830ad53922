using System.Xml;
using System.Xml.Linq;
using Runtime.Logging;

namespace Runtime.UIDocuments;

/// <summary>
/// A parsed markup document: a small XML format whose root (any tag, "Document" by convention) holds
/// &lt;Style src="…"/&gt; references to style sheets (paths relative to the document) and element tags from
/// <see cref="UIElementFactories"/>. Children written inside an element go to its content container. The parsed
/// tree is kept: <see cref="Instantiate"/> and <see cref="CloneTree"/> build fresh elements each time (row templates).
/// </summary>
public sealed class MarkupDocument
{
    private MarkupDocument(string name, List<MarkupNode> roots, List<StyleSheet> sheets)
    {
        Name = name;
        Roots = roots;
        StyleSheets = sheets;
    }

    public string Name { get; }

    public IReadOnlyList<MarkupNode> Roots { get; }

    /// <summary>The sheets the document refers to, in order.</summary>
    public IReadOnlyList<StyleSheet> StyleSheets { get; }

    public static MarkupDocument FromFile(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        return Parse(File.ReadAllText(path), Path.GetFileName(path), src => StyleSheet.FromFile(Path.Combine(dir, src)));
    }

    /// <summary>Parses markup text; <paramref name="loadSheet"/> resolves &lt;Style src&gt; (none = style tags are ignored).
    /// Malformed XML throws <see cref="FormatException"/> with the line.</summary>
    public static MarkupDocument Parse(string text, string name = "markup", Func<string, StyleSheet>? loadSheet = null)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new FormatException($"[Markup] {name}: not well-formed at line {e.LineNumber}: {e.Message}", e);
        }
        var roots = new List<MarkupNode>();
        var sheets = new List<StyleSheet>();
        foreach (var child in doc.Root!.Elements()) Read(child, roots, sheets, name, loadSheet);
        return new MarkupDocument(name, roots, sheets);
    }

    private static void Read(XElement x, List<MarkupNode> into, List<StyleSheet> sheets, string name, Func<string, StyleSheet>? loadSheet)
    {
        var line = ((IXmlLineInfo)x).LineNumber;
        if (x.Name.LocalName == "Style")
        {
            var src = (string?)x.Attribute("src");
            if (src == null || loadSheet == null) return;
            try
            {
                sheets.Add(loadSheet(src));
            }
            catch (IOException e)
            {
                Log.Warning($"[Markup] {name}:{line}: style sheet \"{src}\" could not be read: {e.Message}");
            }
            return;
        }
        var attrs = new MarkupAttributes(x.Name.LocalName, x.Attributes().Where(a => !a.IsNamespaceDeclaration)
            .Select(a => new KeyValuePair<string, string>(a.Name.LocalName, a.Value)), name);
        var node = new MarkupNode { Tag = x.Name.LocalName, Attributes = attrs, Line = line };
        foreach (var c in x.Elements()) Read(c, node.Children, sheets, name, loadSheet);
        into.Add(node);
    }

    /// <summary>A new element holding fresh copies of the document's elements.</summary>
    public VisualElement Instantiate()
    {
        var container = new VisualElement { Name = Name };
        container.AddToClassList("ovik-template-container");
        CloneTree(container);
        return container;
    }

    /// <summary>Adds fresh copies of the document's elements to <paramref name="parent"/>.</summary>
    public void CloneTree(VisualElement parent)
    {
        foreach (var node in Roots) parent.Add(Build(node));
    }

    private VisualElement Build(MarkupNode node)
    {
        var element = UIElementFactories.Create(node, Name);
        foreach (var child in node.Children) element.Add(Build(child));
        return element;
    }
}
