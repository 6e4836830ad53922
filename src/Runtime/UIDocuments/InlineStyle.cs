using System.Numerics;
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
    private readonly StyleValue[] _values = new StyleValue[StylePropertyInfo.Count];

    internal InlineStyle(VisualElement owner) => _owner = owner;

    internal int SetCount { get; private set; }

    internal StyleValue this[StyleProperty property] => _values[(int)property];

    /// <summary>Sets or clears (<see cref="StyleValue.None"/>) one property.</summary>
    public void Set(StyleProperty property, StyleValue value)
    {
        ref var slot = ref _values[(int)property];
        if (slot == value) return;
        if (slot.IsNone && !value.IsNone) SetCount++;
        else if (!slot.IsNone && value.IsNone) SetCount--;
        slot = value;
        _owner.OnInlineStyleChanged(property);
    }

    public StyleValue Get(StyleProperty property) => _values[(int)property];

    /// <summary>Padding on all four sides.</summary>
    public Length? Padding { set { PaddingLeft = value; PaddingTop = value; PaddingRight = value; PaddingBottom = value; } }

    /// <summary>Margin on all four sides.</summary>
    public Length? Margin { set { MarginLeft = value; MarginTop = value; MarginRight = value; MarginBottom = value; } }

    /// <summary>Border width on all four sides.</summary>
    public float? BorderWidth { set { BorderLeftWidth = value; BorderTopWidth = value; BorderRightWidth = value; BorderBottomWidth = value; } }

    public DisplayStyle? Display
    {
        get => _values[(int)StyleProperty.Display] is { Kind: StyleValueKind.Keyword } v ? (DisplayStyle)v.Keyword : null;
        set => Set(StyleProperty.Display, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Visibility? Visibility
    {
        get => _values[(int)StyleProperty.Visibility] is { Kind: StyleValueKind.Keyword } v ? (Visibility)v.Keyword : null;
        set => Set(StyleProperty.Visibility, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Position? Position
    {
        get => _values[(int)StyleProperty.Position] is { Kind: StyleValueKind.Keyword } v ? (Position)v.Keyword : null;
        set => Set(StyleProperty.Position, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public FlexDirection? FlexDirection
    {
        get => _values[(int)StyleProperty.FlexDirection] is { Kind: StyleValueKind.Keyword } v ? (FlexDirection)v.Keyword : null;
        set => Set(StyleProperty.FlexDirection, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Wrap? FlexWrap
    {
        get => _values[(int)StyleProperty.FlexWrap] is { Kind: StyleValueKind.Keyword } v ? (Wrap)v.Keyword : null;
        set => Set(StyleProperty.FlexWrap, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public float? FlexGrow
    {
        get => _values[(int)StyleProperty.FlexGrow] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.FlexGrow, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public float? FlexShrink
    {
        get => _values[(int)StyleProperty.FlexShrink] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.FlexShrink, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public Length? FlexBasis
    {
        get => _values[(int)StyleProperty.FlexBasis] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.FlexBasis, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Justify? JustifyContent
    {
        get => _values[(int)StyleProperty.JustifyContent] is { Kind: StyleValueKind.Keyword } v ? (Justify)v.Keyword : null;
        set => Set(StyleProperty.JustifyContent, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Align? AlignItems
    {
        get => _values[(int)StyleProperty.AlignItems] is { Kind: StyleValueKind.Keyword } v ? (Align)v.Keyword : null;
        set => Set(StyleProperty.AlignItems, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Align? AlignSelf
    {
        get => _values[(int)StyleProperty.AlignSelf] is { Kind: StyleValueKind.Keyword } v ? (Align)v.Keyword : null;
        set => Set(StyleProperty.AlignSelf, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public Length? Width
    {
        get => _values[(int)StyleProperty.Width] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Width, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? Height
    {
        get => _values[(int)StyleProperty.Height] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Height, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MinWidth
    {
        get => _values[(int)StyleProperty.MinWidth] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MinWidth, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MinHeight
    {
        get => _values[(int)StyleProperty.MinHeight] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MinHeight, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MaxWidth
    {
        get => _values[(int)StyleProperty.MaxWidth] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MaxWidth, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MaxHeight
    {
        get => _values[(int)StyleProperty.MaxHeight] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MaxHeight, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? Left
    {
        get => _values[(int)StyleProperty.Left] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Left, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? Top
    {
        get => _values[(int)StyleProperty.Top] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Top, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? Right
    {
        get => _values[(int)StyleProperty.Right] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Right, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? Bottom
    {
        get => _values[(int)StyleProperty.Bottom] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.Bottom, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MarginLeft
    {
        get => _values[(int)StyleProperty.MarginLeft] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MarginLeft, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MarginTop
    {
        get => _values[(int)StyleProperty.MarginTop] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MarginTop, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MarginRight
    {
        get => _values[(int)StyleProperty.MarginRight] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MarginRight, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? MarginBottom
    {
        get => _values[(int)StyleProperty.MarginBottom] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.MarginBottom, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? PaddingLeft
    {
        get => _values[(int)StyleProperty.PaddingLeft] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.PaddingLeft, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? PaddingTop
    {
        get => _values[(int)StyleProperty.PaddingTop] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.PaddingTop, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? PaddingRight
    {
        get => _values[(int)StyleProperty.PaddingRight] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.PaddingRight, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public Length? PaddingBottom
    {
        get => _values[(int)StyleProperty.PaddingBottom] is { IsNone: false } v ? v.AsLength() : null;
        set => Set(StyleProperty.PaddingBottom, value is { } x ? StyleValue.FromLength(x) : StyleValue.None);
    }

    public float? BorderLeftWidth
    {
        get => _values[(int)StyleProperty.BorderLeftWidth] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.BorderLeftWidth, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public float? BorderTopWidth
    {
        get => _values[(int)StyleProperty.BorderTopWidth] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.BorderTopWidth, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public float? BorderRightWidth
    {
        get => _values[(int)StyleProperty.BorderRightWidth] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.BorderRightWidth, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public float? BorderBottomWidth
    {
        get => _values[(int)StyleProperty.BorderBottomWidth] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.BorderBottomWidth, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public Color? BorderColor
    {
        get => _values[(int)StyleProperty.BorderColor] is { Kind: StyleValueKind.Color } v ? v.Color : null;
        set => Set(StyleProperty.BorderColor, value is { } x ? StyleValue.FromColor(x) : StyleValue.None);
    }

    public float? BorderRadius
    {
        get => _values[(int)StyleProperty.BorderRadius] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.BorderRadius, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public Color? BackgroundColor
    {
        get => _values[(int)StyleProperty.BackgroundColor] is { Kind: StyleValueKind.Color } v ? v.Color : null;
        set => Set(StyleProperty.BackgroundColor, value is { } x ? StyleValue.FromColor(x) : StyleValue.None);
    }

    public object? BackgroundImage
    {
        get => _values[(int)StyleProperty.BackgroundImage].Object as object;
        set => Set(StyleProperty.BackgroundImage, StyleValue.FromObject(value));
    }

    public Color? BackgroundImageTint
    {
        get => _values[(int)StyleProperty.BackgroundImageTint] is { Kind: StyleValueKind.Color } v ? v.Color : null;
        set => Set(StyleProperty.BackgroundImageTint, value is { } x ? StyleValue.FromColor(x) : StyleValue.None);
    }

    public Color? Color
    {
        get => _values[(int)StyleProperty.Color] is { Kind: StyleValueKind.Color } v ? v.Color : null;
        set => Set(StyleProperty.Color, value is { } x ? StyleValue.FromColor(x) : StyleValue.None);
    }

    public float? FontSize
    {
        get => _values[(int)StyleProperty.FontSize] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.FontSize, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public string? Font
    {
        get => _values[(int)StyleProperty.Font].Object as string;
        set => Set(StyleProperty.Font, StyleValue.FromObject(value));
    }

    public TextAnchor? TextAlign
    {
        get => _values[(int)StyleProperty.TextAlign] is { Kind: StyleValueKind.Keyword } v ? (TextAnchor)v.Keyword : null;
        set => Set(StyleProperty.TextAlign, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public WhiteSpace? WhiteSpace
    {
        get => _values[(int)StyleProperty.WhiteSpace] is { Kind: StyleValueKind.Keyword } v ? (WhiteSpace)v.Keyword : null;
        set => Set(StyleProperty.WhiteSpace, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public float? Opacity
    {
        get => _values[(int)StyleProperty.Opacity] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.Opacity, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public float? Rotate
    {
        get => _values[(int)StyleProperty.Rotate] is { Kind: StyleValueKind.Number } v ? v.Number : null;
        set => Set(StyleProperty.Rotate, value is { } x ? StyleValue.FromNumber(x) : StyleValue.None);
    }

    public Vector3? Scale
    {
        get => _values[(int)StyleProperty.Scale] is { Kind: StyleValueKind.Vector } v ? v.Vector : null;
        set => Set(StyleProperty.Scale, value is { } x ? StyleValue.FromVector(x) : StyleValue.None);
    }

    public Vector3? Translate
    {
        get => _values[(int)StyleProperty.Translate] is { Kind: StyleValueKind.Vector } v ? v.Vector : null;
        set => Set(StyleProperty.Translate, value is { } x ? StyleValue.FromVector(x) : StyleValue.None);
    }

    public Overflow? Overflow
    {
        get => _values[(int)StyleProperty.Overflow] is { Kind: StyleValueKind.Keyword } v ? (Overflow)v.Keyword : null;
        set => Set(StyleProperty.Overflow, value is { } x ? StyleValue.FromKeyword(x) : StyleValue.None);
    }

    public IReadOnlyList<string>? TransitionProperty
    {
        get => _values[(int)StyleProperty.TransitionProperty].Object as IReadOnlyList<string>;
        set => Set(StyleProperty.TransitionProperty, StyleValue.FromObject(value));
    }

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

    public IReadOnlyList<IEasing>? TransitionTimingFunction
    {
        get => _values[(int)StyleProperty.TransitionTimingFunction].Object as IReadOnlyList<IEasing>;
        set => Set(StyleProperty.TransitionTimingFunction, StyleValue.FromObject(value));
    }

}
