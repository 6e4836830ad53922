/*
 * Stores one element's inline style as an array of StyleValue slots, one per StyleProperty, and
 * wraps them in typed nullable properties. Every setter ends in Set, which keeps the count of
 * filled slots and tells the owning element which property changed. Getters read the slot back
 * through small helpers that return null when it is empty or, for most kinds, holds another kind
 * of value. They report only what was set inline, not the style that finally applies to the
 * element.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Rendering;
using Runtime.Text;
using Runtime.Tweens;
using Color = Runtime.Rendering.Color;

namespace Runtime.UIDocuments;

/// <summary>
/// The inline style of one element: values set here win over every style-sheet rule. A property set to null is
/// cleared (the sheets decide again). Setting a property marks the element for a new style pass (and a new layout when
/// the property affects layout). Main thread only.
/// </summary>
public sealed class InlineStyle
{
    private readonly VisualElement _owner;
    /// <summary>
    /// Indexed by the integer value of StyleProperty, so StylePropertyInfo.Count has to exceed the
    /// largest one used. Untouched slots count as None, which matches SetCount starting at zero.
    /// </summary>
    private readonly StyleValue[] _values = new StyleValue[StylePropertyInfo.Count];

    internal InlineStyle(VisualElement owner) => _owner = owner;

    /// <summary>
    /// Number of slots that are not None, kept in step by Set alone.
    /// </summary>
    internal int SetCount { get; private set; }

    internal StyleValue this[StyleProperty property] => _values[(int)property];

    /// <summary>Sets or clears (<see cref="StyleValue.None"/>) one property.</summary>
    public void Set(StyleProperty property, StyleValue value)
    {
        // A reference into the array, so the assignment below changes the stored slot itself.
        ref var slot = ref _values[(int)property];
        // Writing an equal value stops here, so repeated assignments cause no new style pass.
        if (slot == value) return;
        // Only a change between empty and filled moves the count; replacing one value with another
        // leaves it alone.
        if (slot.IsNone && !value.IsNone) SetCount++;
        else if (!slot.IsNone && value.IsNone) SetCount--;
        // Stored before the owner is told, so that its handler reads the new value.
        slot = value;
        _owner.OnInlineStyleChanged(property);
    }

    /// <summary>
    /// Gives the raw slot, which is None when the property is not set inline.
    /// </summary>
    public StyleValue Get(StyleProperty property) => _values[(int)property];

    // The typed properties below read a value only when it holds their kind, and clear the property when given null.
    private T? KeywordOf<T>(StyleProperty property) where T : struct, Enum =>
        _values[(int)property] is { Kind: StyleValueKind.Keyword } v ? Unsafe.BitCast<int, T>(v.Keyword) : null;

    /// <summary>
    /// Yields null for an empty slot and also for a value of another kind, such as a length put
    /// there through Set.
    /// </summary>
    private float? NumberOf(StyleProperty property) => _values[(int)property] is { Kind: StyleValueKind.Number } v ? v.Number : null;

    /// <summary>
    /// Accepts any filled slot and leaves the conversion to AsLength, unlike the other helpers,
    /// which demand an exact kind.
    /// </summary>
    private Length? LengthOf(StyleProperty property) => _values[(int)property] is { IsNone: false } v ? v.AsLength() : null;

    private Color? ColorOf(StyleProperty property) => _values[(int)property] is { Kind: StyleValueKind.Color } v ? v.Color : null;

    private Vector3? VectorOf(StyleProperty property) => _values[(int)property] is { Kind: StyleValueKind.Vector } v ? v.Vector : null;

    /// <summary>
    /// Null becomes StyleValue.None, so clearing takes the same path through Set as any other
    /// change.
    /// </summary>
    private void SetKeyword<T>(StyleProperty property, T? value) where T : struct, Enum =>
        Set(property, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);

    private void SetOrClear(StyleProperty property, float? value) => Set(property, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);

    private void SetOrClear(StyleProperty property, Length? value) => Set(property, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);

    private void SetOrClear(StyleProperty property, Color? value) => Set(property, value is { } x ? StyleValue.FromColor(x) : StyleValue.None);

    private void SetOrClear(StyleProperty property, Vector3? value) => Set(property, value is { } x ? StyleValue.FromVector(x) : StyleValue.None);

    /// <summary>Padding on all four sides.</summary>
    public Length? Padding { set { PaddingLeft = value; PaddingTop = value; PaddingRight = value; PaddingBottom = value; } }

    /// <summary>Margin on all four sides.</summary>
    public Length? Margin { set { MarginLeft = value; MarginTop = value; MarginRight = value; MarginBottom = value; } }

    /// <summary>Border width on all four sides.</summary>
    public float? BorderWidth { set { BorderLeftWidth = value; BorderTopWidth = value; BorderRightWidth = value; BorderBottomWidth = value; } }

    /// <summary>
    /// None takes the element out of flex layout, where it keeps its last rectangle.
    /// </summary>
    public DisplayStyle? Display
    {
        get => KeywordOf<DisplayStyle>(StyleProperty.Display);
        set => SetKeyword(StyleProperty.Display, value);
    }

    public Visibility? Visibility
    {
        get => KeywordOf<Visibility>(StyleProperty.Visibility);
        set => SetKeyword(StyleProperty.Visibility, value);
    }

    /// <summary>
    /// Absolute takes the element out of its parent's lines and makes the four edge offsets count.
    /// </summary>
    public Position? Position
    {
        get => KeywordOf<Position>(StyleProperty.Position);
        set => SetKeyword(StyleProperty.Position, value);
    }

    public FlexDirection? FlexDirection
    {
        get => KeywordOf<FlexDirection>(StyleProperty.FlexDirection);
        set => SetKeyword(StyleProperty.FlexDirection, value);
    }

    public Wrap? FlexWrap
    {
        get => KeywordOf<Wrap>(StyleProperty.FlexWrap);
        set => SetKeyword(StyleProperty.FlexWrap, value);
    }

    /// <summary>
    /// Share of a line's spare room relative to its siblings: values 1 and 3 with 80 units free add
    /// 20 and 60, limits aside.
    /// </summary>
    public float? FlexGrow
    {
        get => NumberOf(StyleProperty.FlexGrow);
        set => SetOrClear(StyleProperty.FlexGrow, value);
    }

    /// <summary>
    /// Multiplied by the item's basis when a line overflows, so equal values still shrink a larger
    /// item by more.
    /// </summary>
    public float? FlexShrink
    {
        get => NumberOf(StyleProperty.FlexShrink);
        set => SetOrClear(StyleProperty.FlexShrink, value);
    }

    /// <summary>
    /// Starting size on the main axis. It comes before Width or Height; auto falls back to them and
    /// then to the content.
    /// </summary>
    public Length? FlexBasis
    {
        get => LengthOf(StyleProperty.FlexBasis);
        set => SetOrClear(StyleProperty.FlexBasis, value);
    }

    public Justify? JustifyContent
    {
        get => KeywordOf<Justify>(StyleProperty.JustifyContent);
        set => SetKeyword(StyleProperty.JustifyContent, value);
    }

    public Align? AlignItems
    {
        get => KeywordOf<Align>(StyleProperty.AlignItems);
        set => SetKeyword(StyleProperty.AlignItems, value);
    }

    /// <summary>
    /// Auto is a set value that defers to the parent's AlignItems, whereas null removes the inline
    /// value and lets the sheets decide.
    /// </summary>
    public Align? AlignSelf
    {
        get => KeywordOf<Align>(StyleProperty.AlignSelf);
        set => SetKeyword(StyleProperty.AlignSelf, value);
    }

    /// <summary>
    /// Includes padding and border, so a width of 100 with 10 of padding on each side leaves 80 for
    /// the children.
    /// </summary>
    public Length? Width
    {
        get => LengthOf(StyleProperty.Width);
        set => SetOrClear(StyleProperty.Width, value);
    }

    public Length? Height
    {
        get => LengthOf(StyleProperty.Height);
        set => SetOrClear(StyleProperty.Height, value);
    }

    /// <summary>
    /// Wins over MaxWidth when the two conflict, because layout applies the minimum last.
    /// </summary>
    public Length? MinWidth
    {
        get => LengthOf(StyleProperty.MinWidth);
        set => SetOrClear(StyleProperty.MinWidth, value);
    }

    public Length? MinHeight
    {
        get => LengthOf(StyleProperty.MinHeight);
        set => SetOrClear(StyleProperty.MinHeight, value);
    }

    public Length? MaxWidth
    {
        get => LengthOf(StyleProperty.MaxWidth);
        set => SetOrClear(StyleProperty.MaxWidth, value);
    }

    public Length? MaxHeight
    {
        get => LengthOf(StyleProperty.MaxHeight);
        set => SetOrClear(StyleProperty.MaxHeight, value);
    }

    /// <summary>
    /// Layout reads the edge offsets only for absolute elements. When Width is also known, Left
    /// decides the position and Right is ignored.
    /// </summary>
    public Length? Left
    {
        get => LengthOf(StyleProperty.Left);
        set => SetOrClear(StyleProperty.Left, value);
    }

    public Length? Top
    {
        get => LengthOf(StyleProperty.Top);
        set => SetOrClear(StyleProperty.Top, value);
    }

    /// <summary>
    /// Together with Left and an auto Width, it stretches an absolute element between both edges.
    /// </summary>
    public Length? Right
    {
        get => LengthOf(StyleProperty.Right);
        set => SetOrClear(StyleProperty.Right, value);
    }

    /// <summary>
    /// Used for the position only when Top is unset; with both set and an auto Height, it fixes the
    /// height instead.
    /// </summary>
    public Length? Bottom
    {
        get => LengthOf(StyleProperty.Bottom);
        set => SetOrClear(StyleProperty.Bottom, value);
    }

    public Length? MarginLeft
    {
        get => LengthOf(StyleProperty.MarginLeft);
        set => SetOrClear(StyleProperty.MarginLeft, value);
    }

    /// <summary>
    /// A percentage here refers to the parent's width, not its height, and the same holds for
    /// MarginBottom.
    /// </summary>
    public Length? MarginTop
    {
        get => LengthOf(StyleProperty.MarginTop);
        set => SetOrClear(StyleProperty.MarginTop, value);
    }

    public Length? MarginRight
    {
        get => LengthOf(StyleProperty.MarginRight);
        set => SetOrClear(StyleProperty.MarginRight, value);
    }

    public Length? MarginBottom
    {
        get => LengthOf(StyleProperty.MarginBottom);
        set => SetOrClear(StyleProperty.MarginBottom, value);
    }

    /// <summary>
    /// Lies inside the element's own size, so it reduces the room for children and does not enlarge
    /// a fixed width.
    /// </summary>
    public Length? PaddingLeft
    {
        get => LengthOf(StyleProperty.PaddingLeft);
        set => SetOrClear(StyleProperty.PaddingLeft, value);
    }

    public Length? PaddingTop
    {
        get => LengthOf(StyleProperty.PaddingTop);
        set => SetOrClear(StyleProperty.PaddingTop, value);
    }

    public Length? PaddingRight
    {
        get => LengthOf(StyleProperty.PaddingRight);
        set => SetOrClear(StyleProperty.PaddingRight, value);
    }

    public Length? PaddingBottom
    {
        get => LengthOf(StyleProperty.PaddingBottom);
        set => SetOrClear(StyleProperty.PaddingBottom, value);
    }

    /// <summary>
    /// A plain number, so it cannot be a percentage. Layout subtracts it from the room for children
    /// just like padding.
    /// </summary>
    public float? BorderLeftWidth
    {
        get => NumberOf(StyleProperty.BorderLeftWidth);
        set => SetOrClear(StyleProperty.BorderLeftWidth, value);
    }

    public float? BorderTopWidth
    {
        get => NumberOf(StyleProperty.BorderTopWidth);
        set => SetOrClear(StyleProperty.BorderTopWidth, value);
    }

    public float? BorderRightWidth
    {
        get => NumberOf(StyleProperty.BorderRightWidth);
        set => SetOrClear(StyleProperty.BorderRightWidth, value);
    }

    public float? BorderBottomWidth
    {
        get => NumberOf(StyleProperty.BorderBottomWidth);
        set => SetOrClear(StyleProperty.BorderBottomWidth, value);
    }

    public Color? BorderColor
    {
        get => ColorOf(StyleProperty.BorderColor);
        set => SetOrClear(StyleProperty.BorderColor, value);
    }

    public float? BorderRadius
    {
        get => NumberOf(StyleProperty.BorderRadius);
        set => SetOrClear(StyleProperty.BorderRadius, value);
    }

    public Color? BackgroundColor
    {
        get => ColorOf(StyleProperty.BackgroundColor);
        set => SetOrClear(StyleProperty.BackgroundColor, value);
    }

    /// <summary>
    /// Null is handed to FromObject, so clearing relies on that method turning null into None. The
    /// getter returns whatever object the slot holds, without checking its type.
    /// </summary>
    public object? BackgroundImage
    {
        get => _values[(int)StyleProperty.BackgroundImage].Object as object;
        set => Set(StyleProperty.BackgroundImage, StyleValue.FromObject(value));
    }

    public Color? BackgroundImageTint
    {
        get => ColorOf(StyleProperty.BackgroundImageTint);
        set => SetOrClear(StyleProperty.BackgroundImageTint, value);
    }

    public Color? Color
    {
        get => ColorOf(StyleProperty.Color);
        set => SetOrClear(StyleProperty.Color, value);
    }

    public float? FontSize
    {
        get => NumberOf(StyleProperty.FontSize);
        set => SetOrClear(StyleProperty.FontSize, value);
    }

    /// <summary>
    /// Reads as null when the slot holds an object that is not a string.
    /// </summary>
    public string? Font
    {
        get => _values[(int)StyleProperty.Font].Object as string;
        set => Set(StyleProperty.Font, StyleValue.FromObject(value));
    }

    public TextAnchor? TextAlign
    {
        get => KeywordOf<TextAnchor>(StyleProperty.TextAlign);
        set => SetKeyword(StyleProperty.TextAlign, value);
    }

    public WhiteSpace? WhiteSpace
    {
        get => KeywordOf<WhiteSpace>(StyleProperty.WhiteSpace);
        set => SetKeyword(StyleProperty.WhiteSpace, value);
    }

    /// <summary>
    /// Passed on as given; no range is enforced here.
    /// </summary>
    public float? Opacity
    {
        get => NumberOf(StyleProperty.Opacity);
        set => SetOrClear(StyleProperty.Opacity, value);
    }

    /// <summary>
    /// Degrees, turned into radians by ElementTransform and applied about the element's centre. The
    /// layout rectangle does not change, so siblings stay where they are.
    /// </summary>
    public float? Rotate
    {
        get => NumberOf(StyleProperty.Rotate);
        set => SetOrClear(StyleProperty.Rotate, value);
    }

    /// <summary>
    /// ElementTransform uses only X and Y, and applies them before the rotation.
    /// </summary>
    public Vector3? Scale
    {
        get => VectorOf(StyleProperty.Scale);
        set => SetOrClear(StyleProperty.Scale, value);
    }

    /// <summary>
    /// Shifts the element after layout, in panel units and along its parent's axes, since it is
    /// applied after the element's own rotation. Z is not used by ElementTransform.
    /// </summary>
    public Vector3? Translate
    {
        get => VectorOf(StyleProperty.Translate);
        set => SetOrClear(StyleProperty.Translate, value);
    }

    public Overflow? Overflow
    {
        get => KeywordOf<Overflow>(StyleProperty.Overflow);
        set => SetKeyword(StyleProperty.Overflow, value);
    }

    /// <summary>
    /// Editing the list in place bypasses Set, so the owner is not told; assign a new list to
    /// change it.
    /// </summary>
    public IReadOnlyList<string>? TransitionProperty
    {
        get => _values[(int)StyleProperty.TransitionProperty].Object as IReadOnlyList<string>;
        set => Set(StyleProperty.TransitionProperty, StyleValue.FromObject(value));
    }

    /// <summary>
    /// A value set as another list type, such as one of doubles, reads back as null.
    /// </summary>
    public IReadOnlyList<float>? TransitionDuration
    {
        get => _values[(int)StyleProperty.TransitionDuration].Object as IReadOnlyList<float>;
        set => Set(StyleProperty.TransitionDuration, StyleValue.FromObject(value));
    }

    public IReadOnlyList<float>? TransitionDelay
    {
        get => _values[(int)StyleProperty.TransitionDelay].Object as IReadOnlyList<float>;
        set => Set(StyleProperty.TransitionDelay, StyleValue.FromObject(value));
    }

    /// <summary>
    /// Holds easing objects, so its entries are compared and shared as IEasing instances, not as
    /// names.
    /// </summary>
    public IReadOnlyList<IEasing>? TransitionTimingFunction
    {
        get => _values[(int)StyleProperty.TransitionTimingFunction].Object as IReadOnlyList<IEasing>;
        set => Set(StyleProperty.TransitionTimingFunction, StyleValue.FromObject(value));
    }

}
