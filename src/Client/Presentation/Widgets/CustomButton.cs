using Button = Runtime.UIDocuments.Button;
using Color = Runtime.Rendering.Color;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// The app's standard button: a root ("ovik-button-root") whose one child is the inner platform button; the content
/// (icon and label) and the look classes are rebuilt on each change, at once and again about 1 ms later on the
/// element's scheduler. The look itself comes from the style sheets matching the classes.
/// </summary>
public sealed class CustomButton : VisualElement
{
    private string? _font;
    private string _text = "";
    private ButtonVariant _variant = ButtonVariant.Default;
    private Texture? _iconImage;
    private Color _iconTint = new(0, 0, 0, 0);
    private ButtonType _type = ButtonType.Default;
    private ButtonColor _color = ButtonColor.Green;
    private ButtonSize _size = ButtonSize.Size52;
    private IconPosition _iconPosition = IconPosition.Left;

    public CustomButton()
    {
        AddToClassList("ovik-button-root");
        innerButton = new Button();
        innerButton.AddToClassList("ovik-button");
        innerButton.Clicked += () => clicked?.Invoke(); // its own child: they live and go together
        HierarchyAdd(innerButton);
        Rebuild();
    }

    public override string TypeName => nameof(CustomButton);

    /// <summary>The inner platform button (screens often attach their click handling to it).</summary>
    public Button innerButton { get; }

    /// <summary>True once a tint was assigned (the first assignment counts even when equal to the default).</summary>
    public bool isIconTintSet { get; private set; }

    /// <summary>Raised each time the inner button reports a click.</summary>
    public event Action? clicked;

    /// <summary>A font-library name for the label; takes effect at the next rebuild.</summary>
    public string? font
    {
        get => _font;
        set
        {
            if (_font != value) _font = value;
        }
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Changed();
        }
    }

    public ButtonVariant variant
    {
        get => _variant;
        set
        {
            if (_variant == value) return;
            _variant = value;
            Changed();
        }
    }

    public Texture? iconImage
    {
        get => _iconImage;
        set
        {
            if (ReferenceEquals(_iconImage, value)) return;
            _iconImage = value;
            Changed();
        }
    }

    public Color iconTint
    {
        get => _iconTint;
        set
        {
            if (isIconTintSet && SameColor(_iconTint, value)) return;
            _iconTint = value;
            isIconTintSet = true;
            Changed();
        }
    }

    public ButtonType type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            Changed();
        }
    }

    public ButtonColor color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Changed();
        }
    }

    public ButtonSize size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    public IconPosition iconPosition
    {
        get => _iconPosition;
        set
        {
            if (_iconPosition == value) return;
            _iconPosition = value;
            Changed();
        }
    }

    /// <summary>Number of rebuilds so far (at once and delayed).</summary>
    internal int RebuildCount { get; private set; }

    /// <summary>Reads the markup attributes in the order the element defines.</summary>
    public static void InitFromMarkup(VisualElement element, MarkupAttributes a)
    {
        var b = (CustomButton)element;
        if (a.TryGetString("font", out var f)) b.font = f;
        if (a.TryGetString("text", out var t)) b.text = t;
        if (a.TryGetEnum<ButtonVariant>("variant", out var v)) b.variant = v;
        if (a.TryGetString("icon", out var icon)) b.iconImage = UIImages.Get(icon);
        if (a.TryGetColor("icon-tint", out var tint)) b.iconTint = tint;
        if (a.TryGetEnum<ButtonType>("type", out var type)) b.type = type;
        if (a.TryGetEnum<ButtonColor>("color", out var c)) b.color = c;
        if (a.TryGetEnum<ButtonSize>("size", out var s)) b.size = s;
        if (a.TryGetEnum<IconPosition>("icon-position", out var p)) b.iconPosition = p;
    }

    private void Changed()
    {
        Rebuild();
        Schedule.Execute(Rebuild).StartingIn(1);
    }

    private void Rebuild()
    {
        RebuildCount++;
        var inner = innerButton;
        inner.HierarchyClear();
        inner.ClearClassList();
        if (_type is ButtonType.Default or ButtonType.Action)
        {
            if (_iconImage != null)
            {
                var icon = CreateIcon();
                var label = new Label(_text);
                label.AddToClassList("button-label");
                label.Style.Font = _font;
                if (_iconPosition == IconPosition.Right)
                {
                    icon.AddToClassList("button-icon--right");
                    inner.AddToClassList("button-icon-position--right");
                    inner.HierarchyAdd(label);
                    inner.HierarchyAdd(icon);
                }
                else
                {
                    icon.AddToClassList("button-icon--left");
                    inner.AddToClassList("button-icon-position--left");
                    inner.HierarchyAdd(icon);
                    inner.HierarchyAdd(label);
                }
            }
            else
            {
                var label = new Label(_text);
                label.AddToClassList("button-label");
                inner.HierarchyAdd(label);
            }
        }
        else if (_iconImage != null)
        {
            inner.HierarchyAdd(CreateIcon());
        }
        inner.AddToClassList("ovik-button");
        inner.AddToClassList("button-variant--" + _variant.ToString().ToLowerInvariant());
        inner.AddToClassList("button-type--" + _type.ToString().ToLowerInvariant());
        inner.AddToClassList("button-color--" + _color.ToString().ToLowerInvariant());
        inner.AddToClassList("button-size--" + SizeDigits(_size));
        // The root keeps the classes of earlier types and sizes: nothing removes them.
        AddToClassList("button-root-type--" + _type.ToString().ToLowerInvariant());
        AddToClassList("button-root-size--" + SizeDigits(_size));
    }

    private VisualElement CreateIcon()
    {
        var icon = new VisualElement { Name = "button-icon", PickingMode = PickingMode.Ignore };
        icon.AddToClassList("button-icon");
        icon.Style.BackgroundImage = _iconImage;
        icon.Style.BackgroundImageTint = isIconTintSet ? _iconTint : null;
        return icon;
    }

    private static string SizeDigits(ButtonSize size) => size.ToString()["Size".Length..];

    private static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
