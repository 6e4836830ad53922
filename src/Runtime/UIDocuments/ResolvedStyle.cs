/*
 * Holds one element's computed style as an array of StyleValue with one slot per StyleProperty,
 * and offers typed views of it. The slots start at the initial values from StylePropertyInfo;
 * internal code can then overwrite them through Values. The getters read their slot afresh on each
 * call, so they hold no copy that could go stale. Each picks the form that fits its property:
 * Keyword for enumerations, Number, Color, Vector, Object or AsLength. Only Width and Height
 * bypass the array and ask the owner's layout.
 */
using System.Numerics;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Runtime.UIDocuments;

/// <summary>
/// The values an element is drawn and laid out with after the last style pass: sheet rules, inline style,
/// inheritance and running transitions combined. <see cref="Width"/> and <see cref="Height"/> are the laid-out size.
/// </summary>
public sealed class ResolvedStyle
{
    /// <summary>
    /// Read only by Width and Height; the other getters depend on Values alone.
    /// </summary>
    private readonly VisualElement _owner;

    internal ResolvedStyle(VisualElement owner) => _owner = owner;

    /// <summary>
    /// The array is never replaced, but its slots are writable. A write shows in the getters at
    /// once and triggers no layout or repaint from here.
    /// </summary>
    internal StyleValue[] Values { get; } = CreateInitial();

    /// <summary>
    /// Builds a new array on each call, so overwriting slots in one element's style leaves the
    /// others alone.
    /// </summary>
    internal static StyleValue[] CreateInitial()
    {
        var values = new StyleValue[StylePropertyInfo.Count];
        // The loop index doubles as the property's number, and the getters index the same way.
        for (var i = 0; i < values.Length; i++) values[i] = StylePropertyInfo.InitialValue((StyleProperty)i);
        return values;
    }

    /// <summary>
    /// Gives the stored style value, even for sizes: this[StyleProperty.Width] can be auto while
    /// Width is the laid-out number.
    /// </summary>
    public StyleValue this[StyleProperty property] => Values[(int)property];

    /// <summary>Laid-out width (NaN before the first layout).</summary>
    public float Width => _owner.HasLayout ? _owner.Layout.Width : float.NaN;

    /// <summary>Laid-out height (NaN before the first layout).</summary>
    public float Height => _owner.HasLayout ? _owner.Layout.Height : float.NaN;

    /// <summary>
    /// The cast is right only while the slot holds a DisplayStyle keyword, the type
    /// StylePropertyInfo registers for this property. The other enumeration getters rest on the
    /// same pairing.
    /// </summary>
    public DisplayStyle Display => (DisplayStyle)Values[(int)StyleProperty.Display].Keyword;

    public Visibility Visibility => (Visibility)Values[(int)StyleProperty.Visibility].Keyword;

    public Position Position => (Position)Values[(int)StyleProperty.Position].Keyword;

    public FlexDirection FlexDirection => (FlexDirection)Values[(int)StyleProperty.FlexDirection].Keyword;

    public Wrap FlexWrap => (Wrap)Values[(int)StyleProperty.FlexWrap].Keyword;

    public float FlexGrow => Values[(int)StyleProperty.FlexGrow].Number;

    public float FlexShrink => Values[(int)StyleProperty.FlexShrink].Number;

    /// <summary>
    /// The length keeps its unit, so callers must be ready for auto, the initial value here, or a
    /// percentage.
    /// </summary>
    public Length FlexBasis => Values[(int)StyleProperty.FlexBasis].AsLength();

    public Justify JustifyContent => (Justify)Values[(int)StyleProperty.JustifyContent].Keyword;

    public Align AlignItems => (Align)Values[(int)StyleProperty.AlignItems].Keyword;

    public Align AlignSelf => (Align)Values[(int)StyleProperty.AlignSelf].Keyword;

    public Length MinWidth => Values[(int)StyleProperty.MinWidth].AsLength();

    public Length MinHeight => Values[(int)StyleProperty.MinHeight].AsLength();

    public Length MaxWidth => Values[(int)StyleProperty.MaxWidth].AsLength();

    public Length MaxHeight => Values[(int)StyleProperty.MaxHeight].AsLength();

    /// <summary>
    /// The four offsets start as auto, unlike margins and paddings, which start at 0 pixels.
    /// </summary>
    public Length Left => Values[(int)StyleProperty.Left].AsLength();

    public Length Top => Values[(int)StyleProperty.Top].AsLength();

    public Length Right => Values[(int)StyleProperty.Right].AsLength();

    public Length Bottom => Values[(int)StyleProperty.Bottom].AsLength();

    public Length MarginLeft => Values[(int)StyleProperty.MarginLeft].AsLength();

    public Length MarginTop => Values[(int)StyleProperty.MarginTop].AsLength();

    public Length MarginRight => Values[(int)StyleProperty.MarginRight].AsLength();

    public Length MarginBottom => Values[(int)StyleProperty.MarginBottom].AsLength();

    public Length PaddingLeft => Values[(int)StyleProperty.PaddingLeft].AsLength();

    public Length PaddingTop => Values[(int)StyleProperty.PaddingTop].AsLength();

    public Length PaddingRight => Values[(int)StyleProperty.PaddingRight].AsLength();

    public Length PaddingBottom => Values[(int)StyleProperty.PaddingBottom].AsLength();

    /// <summary>
    /// Border widths are stored as plain numbers, so unlike paddings they have no auto or
    /// percentage form.
    /// </summary>
    public float BorderLeftWidth => Values[(int)StyleProperty.BorderLeftWidth].Number;

    public float BorderTopWidth => Values[(int)StyleProperty.BorderTopWidth].Number;

    public float BorderRightWidth => Values[(int)StyleProperty.BorderRightWidth].Number;

    public float BorderBottomWidth => Values[(int)StyleProperty.BorderBottomWidth].Number;

    public Color BorderColor => Values[(int)StyleProperty.BorderColor].Color;

    public float BorderRadius => Values[(int)StyleProperty.BorderRadius].Number;

    public Color BackgroundColor => Values[(int)StyleProperty.BackgroundColor].Color;

    /// <summary>
    /// Handed out untyped, so callers have to test what kind of object they got.
    /// </summary>
    public object? BackgroundImage => Values[(int)StyleProperty.BackgroundImage].Object;

    public Color BackgroundImageTint => Values[(int)StyleProperty.BackgroundImageTint].Color;

    public Color Color => Values[(int)StyleProperty.Color].Color;

    public float FontSize => Values[(int)StyleProperty.FontSize].Number;

    /// <summary>
    /// A stored object that is not a string reads as null instead of throwing.
    /// </summary>
    public string? Font => Values[(int)StyleProperty.Font].Object as string;

    public TextAnchor TextAlign => (TextAnchor)Values[(int)StyleProperty.TextAlign].Keyword;

    public WhiteSpace WhiteSpace => (WhiteSpace)Values[(int)StyleProperty.WhiteSpace].Keyword;

    public float Opacity => Values[(int)StyleProperty.Opacity].Number;

    public float Rotate => Values[(int)StyleProperty.Rotate].Number;

    /// <summary>
    /// Starts at (1, 1, 1) and Translate at zero, so the initial values neither resize nor shift
    /// the element.
    /// </summary>
    public Vector3 Scale => Values[(int)StyleProperty.Scale].Vector;

    public Vector3 Translate => Values[(int)StyleProperty.Translate].Vector;

    public Overflow Overflow => (Overflow)Values[(int)StyleProperty.Overflow].Keyword;


    /// <summary>True when the length property is auto or a percentage (which needs a parent size).</summary>
    internal bool IsAutoOrPercent(StyleProperty property)
    {
        // Tests for "not pixels", so any further unit would count too. The initial width (auto)
        // gives true, the initial margin-left (0 pixels) false.
        var l = Values[(int)property].AsLength();
        return l.Unit != LengthUnit.Pixel;
    }
}
