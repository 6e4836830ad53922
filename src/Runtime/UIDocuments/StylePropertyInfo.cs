/*
 * Serves as the registry of style properties, kept as parallel arrays indexed by the property's
 * number plus a dictionary from name to property. The static constructor fills it once, before
 * first use, through Define, or through Keyword for properties whose value is an enumeration
 * member. Afterwards the public methods are plain lookups. ResolvedStyle takes its array length
 * and starting values from here. A new StyleProperty needs its own Define or Keyword call, or its
 * name stays null and its flags false.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// What the toolkit knows of each <see cref="StyleProperty"/>: its style-sheet name, initial value, whether children
/// inherit it, whether a change needs a new layout, and whether transitions can animate it.
/// </summary>
public static class StylePropertyInfo
{
    /// <summary>
    /// Must stay above the arrays: static initialisers run in textual order, and the arrays take
    /// their length from it. Below them it would still read 0, and the first Define call would
    /// index an empty array. Since the count is also the array length, the members' numbers have to
    /// run from 0 to Count - 1.
    /// </summary>
    public static readonly int Count = Enum.GetValues<StyleProperty>().Length;

    private static readonly string[] Names = new string[Count];
    private static readonly StyleValue[] Initial = new StyleValue[Count];
    private static readonly bool[] Inherited = new bool[Count];
    private static readonly bool[] Layout = new bool[Count];
    private static readonly bool[] Animatable = new bool[Count];
    private static readonly Type?[] KeywordTypes = new Type?[Count];
    /// <summary>
    /// Ignores case, so "Flex-Grow" finds flex-grow, while Names keeps the spelling given to
    /// Define.
    /// </summary>
    private static readonly Dictionary<string, StyleProperty> ByName = new(StringComparer.OrdinalIgnoreCase);

    static StylePropertyInfo()
    {
        // Display affects layout but is not inherited; visibility, next, is the reverse, so
        // changing it asks for no new layout.
        Keyword<DisplayStyle>(StyleProperty.Display, "display", DisplayStyle.Flex, layout: true);
        Keyword<Visibility>(StyleProperty.Visibility, "visibility", UIDocuments.Visibility.Visible, inherited: true);
        Keyword<Position>(StyleProperty.Position, "position", UIDocuments.Position.Relative, layout: true);
        Keyword<FlexDirection>(StyleProperty.FlexDirection, "flex-direction", UIDocuments.FlexDirection.Column, layout: true);
        Keyword<Wrap>(StyleProperty.FlexWrap, "flex-wrap", Wrap.NoWrap, layout: true);
        // With growth at 0 and shrinking at 1, a flex item by default takes no spare space but
        // gives way when space is short.
        Define(StyleProperty.FlexGrow, "flex-grow", StyleValue.FromNumber(0), layout: true, animatable: true);
        Define(StyleProperty.FlexShrink, "flex-shrink", StyleValue.FromNumber(1), layout: true, animatable: true);
        Define(StyleProperty.FlexBasis, "flex-basis", StyleValue.FromLength(Length.Auto), layout: true, animatable: true);
        Keyword<Justify>(StyleProperty.JustifyContent, "justify-content", Justify.FlexStart, layout: true);
        Keyword<Align>(StyleProperty.AlignItems, "align-items", Align.Stretch, layout: true);
        // Shares the Align enumeration with align-items but starts at Auto instead of Stretch, so
        // code that reads it has to expect Auto.
        Keyword<Align>(StyleProperty.AlignSelf, "align-self", Align.Auto, layout: true);
        // The next two loops differ only in this starting value: sizes and offsets begin as auto,
        // margins and paddings as 0 pixels.
        var auto = StyleValue.FromLength(Length.Auto);
        var zero = StyleValue.FromLength(Length.Px(0));
        foreach (var (p, n) in new[]
                 {
                     (StyleProperty.Width, "width"), (StyleProperty.Height, "height"), (StyleProperty.MinWidth, "min-width"),
                     (StyleProperty.MinHeight, "min-height"), (StyleProperty.MaxWidth, "max-width"), (StyleProperty.MaxHeight, "max-height"),
                     (StyleProperty.Left, "left"), (StyleProperty.Top, "top"), (StyleProperty.Right, "right"), (StyleProperty.Bottom, "bottom"),
                 })
            Define(p, n, auto, layout: true, animatable: true);
        foreach (var (p, n) in new[]
                 {
                     (StyleProperty.MarginLeft, "margin-left"), (StyleProperty.MarginTop, "margin-top"), (StyleProperty.MarginRight, "margin-right"),
                     (StyleProperty.MarginBottom, "margin-bottom"), (StyleProperty.PaddingLeft, "padding-left"), (StyleProperty.PaddingTop, "padding-top"),
                     (StyleProperty.PaddingRight, "padding-right"), (StyleProperty.PaddingBottom, "padding-bottom"),
                 })
            Define(p, n, zero, layout: true, animatable: true);
        // Registered as numbers, not lengths, to match ResolvedStyle, which reads them through
        // Number. They affect layout, whereas the border's colour and radius below do not.
        foreach (var (p, n) in new[]
                 {
                     (StyleProperty.BorderLeftWidth, "border-left-width"), (StyleProperty.BorderTopWidth, "border-top-width"),
                     (StyleProperty.BorderRightWidth, "border-right-width"), (StyleProperty.BorderBottomWidth, "border-bottom-width"),
                 })
            Define(p, n, StyleValue.FromNumber(0), layout: true, animatable: true);
        Define(StyleProperty.BorderColor, "border-color", StyleValue.FromColor(Color.Clear), animatable: true);
        Define(StyleProperty.BorderRadius, "border-radius", StyleValue.FromNumber(0), animatable: true);
        Define(StyleProperty.BackgroundColor, "background-color", StyleValue.FromColor(Color.Clear), animatable: true);
        // A transition cannot animate the image itself, only its tint.
        Define(StyleProperty.BackgroundImage, "background-image", StyleValue.None);
        Define(StyleProperty.BackgroundImageTint, "background-image-tint", StyleValue.FromColor(Color.White), animatable: true);
        // The text settings from here to white-space are all inherited. Font size, font and
        // white-space can change the room text needs, so they ask for layout; colour and alignment
        // do not.
        Define(StyleProperty.Color, "color", StyleValue.FromColor(Color.Black), inherited: true, animatable: true);
        Define(StyleProperty.FontSize, "font-size", StyleValue.FromNumber(14), inherited: true, layout: true, animatable: true);
        Define(StyleProperty.Font, "font", StyleValue.None, inherited: true, layout: true);
        Keyword<Runtime.Text.TextAnchor>(StyleProperty.TextAlign, "text-align", Runtime.Text.TextAnchor.UpperLeft, inherited: true);
        Keyword<WhiteSpace>(StyleProperty.WhiteSpace, "white-space", UIDocuments.WhiteSpace.Normal, inherited: true, layout: true);
        // Opacity, rotation, scale and translation carry no layout flag, so a transition can
        // animate them without a new layout at each step.
        Define(StyleProperty.Opacity, "opacity", StyleValue.FromNumber(1), animatable: true);
        Define(StyleProperty.Rotate, "rotate", StyleValue.FromNumber(0), animatable: true);
        Define(StyleProperty.Scale, "scale", StyleValue.FromVector(Vector3.One), animatable: true);
        Define(StyleProperty.Translate, "translate", StyleValue.FromVector(Vector3.Zero), animatable: true);
        Keyword<Overflow>(StyleProperty.Overflow, "overflow", UIDocuments.Overflow.Visible);
        // The transition settings are themselves neither inherited nor animatable, so children do
        // not pick up a parent's transitions.
        Define(StyleProperty.TransitionProperty, "transition-property", StyleValue.None);
        Define(StyleProperty.TransitionDuration, "transition-duration", StyleValue.None);
        Define(StyleProperty.TransitionDelay, "transition-delay", StyleValue.None);
        Define(StyleProperty.TransitionTimingFunction, "transition-timing-function", StyleValue.None);
    }

    public static string NameOf(StyleProperty property) => Names[(int)property];

    /// <summary>
    /// On a miss the out value is the property numbered 0, which looks like a real hit, so test the
    /// result first. A null name throws.
    /// </summary>
    public static bool TryGet(string name, out StyleProperty property) => ByName.TryGetValue(name, out property);

    public static StyleValue InitialValue(StyleProperty property) => Initial[(int)property];

    public static bool IsInherited(StyleProperty property) => Inherited[(int)property];

    public static bool AffectsLayout(StyleProperty property) => Layout[(int)property];

    public static bool IsAnimatable(StyleProperty property) => Animatable[(int)property];

    /// <summary>The enumeration of a keyword property, else null.</summary>
    public static Type? KeywordType(StyleProperty property) => KeywordTypes[(int)property];

    /// <summary>
    /// Leaves animatable at false, so no keyword property can be animated. Recording the
    /// enumeration's type is what makes KeywordType return non-null; properties set through Define
    /// alone give null.
    /// </summary>
    private static void Keyword<T>(StyleProperty p, string name, T initial, bool inherited = false, bool layout = false) where T : struct, Enum
    {
        Define(p, name, StyleValue.FromKeyword(initial), inherited, layout);
        KeywordTypes[(int)p] = typeof(T);
    }

    /// <summary>
    /// The flags default to false, so a call names only those that apply: font-size sets all three,
    /// transition-delay none.
    /// </summary>
    private static void Define(StyleProperty p, string name, StyleValue initial, bool inherited = false, bool layout = false, bool animatable = false)
    {
        var i = (int)p;
        Names[i] = name;
        Initial[i] = initial;
        Inherited[i] = inherited;
        Layout[i] = layout;
        Animatable[i] = animatable;
        // If two properties were given one name, TryGet would find the later one, though NameOf
        // would return that name for both.
        ByName[name] = p;
    }
}
