/*
 * Keeps the badge's settings in fields and turns them into child elements and style classes in one
 * place, Rebuild. The constructor calls it directly, so a new badge is complete with its defaults;
 * later changes go through Set, which stores the value and schedules it. InitFromMarkup uses the
 * same setters, so markup values also appear only after the delay.
 */
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// A small label-with-icon badge ("ovik-booster"). Every change schedules a rebuild about 1 ms later on the
/// element's scheduler, which replaces the icon and the label and resets the element's classes (markup classes too).
/// </summary>
public sealed class Booster : VisualElement
{
    private string _text = "";
    private BoosterSize _size = BoosterSize.Default;
    private BoosterTextColor _textColor = BoosterTextColor.Black;
    private IconType _iconType = IconType.Black;
    private IconPosition _iconPosition = IconPosition.Left;
    private BoosterApperance _apperance = BoosterApperance.Default;

    public Booster()
    {
        AddToClassList("ovik-booster");
        Rebuild();
    }

    public override string TypeName => nameof(Booster);

    /// <summary>
    /// Null is stored as "", so setting null on an empty badge counts as no change.
    /// </summary>
    public string text { get => _text; set => Set(ref _text, value ?? ""); }

    public BoosterSize size { get => _size; set => Set(ref _size, value); }

    public BoosterTextColor textColor { get => _textColor; set => Set(ref _textColor, value); }

    public IconType iconType { get => _iconType; set => Set(ref _iconType, value); }

    public IconPosition iconPosition { get => _iconPosition; set => Set(ref _iconPosition, value); }

    public BoosterApperance apperance { get => _apperance; set => Set(ref _apperance, value); }

    public static void InitFromMarkup(VisualElement element, MarkupAttributes a)
    {
        // The element must be a Booster, or the cast throws; an attribute whose lookup returns
        // false leaves its property as it was.
        var b = (Booster)element;
        if (a.TryGetString("text", out var t)) b.text = t;
        if (a.TryGetEnum<BoosterSize>("size", out var s)) b.size = s;
        if (a.TryGetEnum<BoosterTextColor>("text-color", out var c)) b.textColor = c;
        if (a.TryGetEnum<IconType>("icon", out var i)) b.iconType = i;
        if (a.TryGetEnum<IconPosition>("icon-position", out var p)) b.iconPosition = p;
        if (a.TryGetEnum<BoosterApperance>("appearance", out var ap)) b.apperance = ap;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // Rebuild reads the fields when it runs, so text and size set in a row both show in the
        // first rebuild.
        Schedule.Execute(Rebuild).StartingIn(1);
    }

    private void Rebuild()
    {
        HierarchyClear();
        // Drops the modifiers of earlier values, such as "booster-size--small", which is why the
        // base class is added again below.
        ClearClassList();
        var icon = new VisualElement { Name = "booster-icon", PickingMode = PickingMode.Ignore };
        icon.AddToClassList("booster-icon");
        // The class suffix is the lowercased enum member name (Black gives "booster-icon--black"),
        // so renaming a member changes the class that styles must match.
        icon.AddToClassList("booster-icon--" + _iconType.ToString().ToLowerInvariant());
        // Child order follows the position: Left adds the icon before the label, Right after it.
        if (_iconPosition == IconPosition.Left)
        {
            icon.AddToClassList("booster-icon-position--left");
            HierarchyAdd(icon);
        }
        var label = new Label(_text);
        label.AddToClassList("booster-label");
        label.AddToClassList(_textColor == BoosterTextColor.White ? "booster-text-color--white" : "booster-text-color--black");
        HierarchyAdd(label);
        if (_iconPosition == IconPosition.Right)
        {
            icon.AddToClassList("booster-icon-position--right");
            HierarchyAdd(icon);
        }
        AddToClassList("ovik-booster");
        AddToClassList("booster-size--" + _size.ToString().ToLowerInvariant());
        AddToClassList("booster-appearance--" + _apperance.ToString().ToLowerInvariant());
    }
}
