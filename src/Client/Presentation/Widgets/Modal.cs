/*
 * Builds and animates a modal layer in two stages: Build creates the elements once, from SetUp or
 * on the first attach to a panel, and Refresh adapts them when a property changes. Show and Hide
 * each take a new number from Supersede, then work in scheduler steps about 1 ms later that act
 * only while that number is current. The slides run on UIAnimatorRunner and move modalElement
 * through SetTranslate. The modal's own parts are attached with the Hierarchy methods, because its
 * ordinary children belong to contentSlot, which Build moves into the scroll view.
 */
using System.Collections;
using System.Numerics;
using Button = Runtime.UIDocuments.Button;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Runtime.Platform;
using Runtime.Routines;
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>
/// The dialog and bottom sheet of the UI-document screens: a full-screen layer with an optional dimming backdrop,
/// a box that slides up from below the screen (0.4 s in, 0.3 s out, curve 0.25, 0.1, 0.25, 1), a scroll view that
/// receives the element's children, and an optional close button. Hidden whenever it is attached, until
/// <see cref="Show()"/>. A <see cref="Show()"/> or <see cref="Hide()"/> supersedes the one before it: the earlier
/// slide stops where it is, and its pending steps, completion callback and (for a hide) its final hiding and
/// <see cref="OnHide"/> are dropped, so a late hide never hides a modal shown again.
/// </summary>
public sealed class Modal : VisualElement
{
    private static readonly Func<float, float> SlideEase = static t => UIAnimator.CubicBezier(t, 0.25f, 0.1f, 0.25f, 1f);
    private bool _showCloseButton = true;
    private bool _dismissible;
    private PresentationStyle _presentation = PresentationStyle.Modal;
    private float? _maxWidth;
    private Routine? _slide;
    /// <summary>
    /// Number of the latest show or hide. Scheduled steps capture it and give up when it has moved
    /// on, since they are not cancelled themselves.
    /// </summary>
    private int _generation;

    public Modal()
    {
        AddToClassList("modal-root");
        contentSlot = new VisualElement { Name = ScrollView.ContentContainerName };
        contentSlot.AddToClassList("modal-content");
        contentSlot.Style.FlexGrow = 1;
        // Sits directly in the root until Build moves it, so code can add children before the
        // modal is built.
        HierarchyAdd(contentSlot);
        RegisterCallback<AttachToPanelEvent>(e =>
        {
            // Reacts only to the modal's own attach; one that targets another element must not
            // hide it.
            if (e.Target != this) return;
            // Code-built modals are set up when they first join a panel (markup ones already were), keeping the
            // children code gave them before.
            Build(clearContent: false);
            // Kept outside Build, which returns early once built, so that joining a panel again
            // hides the modal too.
            Style.Display = DisplayStyle.None;
        });
    }

    public override string TypeName => nameof(Modal);

    /// <summary>Raised when the slide-in starts.</summary>
    public event Action? OnShow;

    /// <summary>Raised when the slide-out has finished and the modal is hidden.</summary>
    public event Action? OnHide;

    public VisualElement? viewport { get; private set; }
    public VisualElement? backdrop { get; private set; }
    public VisualElement? modalElement { get; private set; }
    public VisualElement? modalBox { get; private set; }
    public ScrollView? scrollView { get; private set; }
    public VisualElement contentSlot { get; }

    /// <summary>
    /// Sends children added to the modal into the slot, so they never land beside the viewport or
    /// backdrop.
    /// </summary>
    public override VisualElement ContentContainer => contentSlot;

    public bool showCloseButton
    {
        get => _showCloseButton;
        set
        {
            if (_showCloseButton == value) return;
            _showCloseButton = value;
            Refresh();
        }
    }

    public bool dismissible
    {
        get => _dismissible;
        set
        {
            if (_dismissible == value) return;
            _dismissible = value;
            Refresh();
        }
    }

    public PresentationStyle presentation
    {
        get => _presentation;
        set
        {
            if (_presentation == value) return;
            _presentation = value;
            Refresh();
        }
    }

    /// <summary>Pixels; none or 0 means no limit.</summary>
    public float? maxWidth
    {
        get => _maxWidth;
        set
        {
            if (_maxWidth == value) return;
            _maxWidth = value;
            Refresh();
        }
    }

    /// <summary>Reads the markup attributes, then sets the modal up.</summary>
    public static void InitFromMarkup(VisualElement element, MarkupAttributes a)
    {
        // The attributes are applied before SetUp because Build reads the resulting fields to
        // choose the backdrop, width limit, close button and presentation.
        var m = (Modal)element;
        if (a.TryGetBool("show-close-button", out var close) && close != m.showCloseButton) m.showCloseButton = close;
        if (a.TryGetBool("dismissible", out var dismiss) && dismiss != m.dismissible) m.dismissible = dismiss;
        if (a.TryGetEnum<PresentationStyle>("presentation", out var p) && p != m.presentation) m.presentation = p;
        if (a.TryGetFloat("max-width", out var w)) m.maxWidth = w;
        m.SetUp();
    }

    /// <summary>Builds the layer once (a second call does nothing).</summary>
    public void SetUp() => Build(clearContent: true);

    private void Build(bool clearContent)
    {
        // The viewport doubles as the sign that the layer exists, so it must be created here and
        // never reset to null.
        if (viewport != null) return;
        // Through SetUp, children added before the first build are dropped; the attach path keeps
        // them.
        if (clearContent) contentSlot.Clear();
        // The viewport only lays the box out: the pointer beside the box reaches the backdrop wherever that sits (in
        // the viewport, or first in the root when the modal became dismissible later), or else the root, which blocks it.
        viewport = new VisualElement { Name = ScrollView.ViewportName, PickingMode = PickingMode.Ignore };
        viewport.AddToClassList("modal-viewport");
        var vs = viewport.Style;
        vs.Position = Position.Absolute;
        vs.Top = vs.Left = vs.Right = vs.Bottom = 0;
        vs.JustifyContent = Justify.Center;
        vs.AlignItems = Align.Center;
        vs.Overflow = Overflow.Hidden;
        HierarchyAdd(viewport);
        if (_dismissible)
        {
            // Replaces a backdrop that Refresh may have made before the build, which was never
            // attached. It is added ahead of the box so that the box lies over it.
            backdrop = CreateBackdrop();
            viewport.HierarchyAdd(backdrop);
            backdrop.Style.Opacity = 0;
        }
        modalElement = new VisualElement { Name = "modal" };
        ApplyPresentation(modalElement);
        var ms = modalElement.Style;
        if (_maxWidth is { } mw && mw != 0) ms.MaxWidth = mw;
        ms.Width = Length.Percent(100);
        ms.MaxHeight = Length.Percent(90);
        ms.FlexShrink = 1;
        ms.FlexGrow = 0;
        ms.FlexDirection = FlexDirection.Column;
        viewport.HierarchyAdd(modalElement);
        modalBox = new VisualElement { Name = "modal-box" };
        modalBox.Style.FlexShrink = 1;
        modalBox.Style.FlexGrow = 1;
        modalBox.Style.FlexDirection = FlexDirection.Column;
        modalElement.HierarchyAdd(modalBox);
        scrollView = new ScrollView { ShowHorizontalScroller = false };
        scrollView.Style.FlexGrow = 1;
        scrollView.Style.FlexShrink = 1;
        modalBox.HierarchyAdd(scrollView);
        if (_showCloseButton) modalBox.HierarchyAdd(CreateCloseButton());
        // Moves the slot out of the root and into the scroll view, together with the children it
        // already holds.
        scrollView.Add(contentSlot);
        Schedule.Execute(FitSafeArea).StartingIn(1);
        // Parks the box one screen height down until Show can measure it and set the real starting
        // point.
        modalElement.Style.Translate = new Vector3(0, Screen.Height, 0);
    }

    public void Show() => Show(null);

    public void Show(Action? onComplete)
    {
        var generation = Supersede();
        Style.Display = DisplayStyle.Flex;
        if (backdrop != null)
        {
            backdrop.Style.Opacity = 0;
            backdrop.Style.Display = DisplayStyle.Flex;
            // The backdrop is displayed at opacity 0 first and raised to 1 in a later step, so the
            // two values are not set in the same pass.
            Schedule.Execute(() =>
            {
                if (generation == _generation) backdrop.Style.Opacity = 1;
            }).StartingIn(1);
        }
        // Waits until the modal is displayed again before measuring, as a hidden element has no
        // laid-out height. If the layer is not built by then, neither the slide, the callback nor
        // OnShow happens.
        Schedule.Execute(() =>
        {
            if (generation != _generation || modalElement == null) return;
            var h = SlideDistance();
            var from = new Vector3(0, h, 0);
            modalElement.Style.Translate = from;
            _slide = UIAnimatorRunner.Run(UIAnimator.Animate(null, SetTranslate, from, Vector3.Zero, 0.4f, LerpVector, SlideEase));
            // The callback is timed by the scheduler and not by the slide itself, so its 400 ms
            // must be kept equal to the 0.4 s of the animation.
            if (onComplete != null)
                Schedule.Execute(() =>
                {
                    if (generation == _generation) onComplete();
                }).StartingIn(400);
            OnShow?.Invoke();
        }).StartingIn(1);
    }

    public void Hide() => Hide(null);

    public void Hide(Action? onComplete)
    {
        var generation = Supersede();
        if (backdrop != null)
        {
            // The backdrop goes away about 1 ms later, well before the box has finished sliding,
            // and so stops taking clicks early.
            backdrop.Style.Opacity = 1;
            Schedule.Execute(() =>
            {
                if (generation != _generation) return;
                backdrop.Style.Display = DisplayStyle.None;
                backdrop.Style.Opacity = 0;
            }).StartingIn(1);
        }
        Schedule.Execute(() =>
        {
            if (generation != _generation || modalElement == null) return;
            var h = SlideDistance();
            // Starts from the present offset, so hiding during a slide-in continues from there
            // without a jump to the open position.
            var from = modalElement.Style.Translate ?? modalElement.ResolvedStyle.Translate;
            _slide = UIAnimatorRunner.Run(HideSlide(from, new Vector3(0, h, 0)));
            // Matches the 0.3 s slide but runs on the scheduler, apart from the routine that
            // raises OnHide; do not rely on which of the two comes first.
            if (onComplete != null)
                Schedule.Execute(() =>
                {
                    if (generation == _generation) onComplete();
                }).StartingIn(300);
        }).StartingIn(1);
    }

    /// <summary>Stops the slide of the previous show or hide and invalidates its pending steps.</summary>
    private int Supersede()
    {
        // Stopping the routine also keeps a hide from reaching its last lines. The new number
        // handles the scheduled steps: if Show took 1 and Hide then takes 2, a late step of Show
        // finds 1 against 2 and returns.
        UIAnimatorRunner.Stop(_slide);
        _slide = null;
        return ++_generation;
    }

    /// <summary>
    /// The modal stays displayed until the slide is over; stopping the routine earlier skips both
    /// the hiding and OnHide.
    /// </summary>
    private IEnumerator HideSlide(Vector3 from, Vector3 to)
    {
        yield return UIAnimator.Animate(null, SetTranslate, from, to, 0.3f, LerpVector, SlideEase);
        Style.Display = DisplayStyle.None;
        OnHide?.Invoke();
    }

    /// <summary>
    /// Distance that puts the box fully below its resting place: its height plus 100, so a box 600
    /// high moves 700. Needs a built modalElement.
    /// </summary>
    private float SlideDistance()
    {
        var h = modalElement!.ResolvedStyle.Height;
        // Written as a negated test so that NaN, the height of an element without layout, also
        // falls back to the screen height.
        if (!(h > 0f)) h = Screen.Height;
        return h + 100f;
    }

    private void SetTranslate(Vector3 v) => modalElement!.Style.Translate = v;

    private static Vector3 LerpVector(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Brings existing elements in line with the properties. Before the build there is no box to
    /// adapt, and Build reads the same fields later.
    /// </summary>
    private void Refresh()
    {
        if (_dismissible)
        {
            if (backdrop != null)
            {
                backdrop.Style.Display = DisplayStyle.Flex;
                backdrop.Style.Opacity = 0;
            }
            else
            {
                backdrop = CreateBackdrop();
                backdrop.Style.Opacity = 0;
                // First in the root puts it beneath the viewport, so the box still covers it.
                if (viewport != null) HierarchyInsert(0, backdrop);
            }
        }
        else if (backdrop != null)
        {
            backdrop.Style.Display = DisplayStyle.None;
        }
        if (modalElement != null)
        {
            // Null removes an earlier limit, which is how a width of 0 or none takes effect on a
            // built modal.
            modalElement.Style.MaxWidth = _maxWidth is { } mw && mw != 0 ? mw : null;
            // The button is found by its class, not through a field, so the class name here must
            // match the one in CreateCloseButton.
            var close = modalElement.Q<Button>(className: "modal-close");
            if (_showCloseButton)
            {
                if (close != null) close.Style.Display = DisplayStyle.Flex;
                else modalBox?.HierarchyAdd(CreateCloseButton());
            }
            else if (close != null)
            {
                close.Style.Display = DisplayStyle.None;
            }
            ApplyPresentation(modalElement);
        }
        // Runs after ApplyPresentation, whose fixed bottom margin it then replaces with one based
        // on the safe area.
        Schedule.Execute(FitSafeArea).StartingIn(1);
    }

    private void ApplyPresentation(VisualElement box)
    {
        var s = box.Style;
        // Any value other than Modal is treated as a bottom sheet. The opposite class is removed
        // each time, so a switch never leaves both on the box.
        if (_presentation == PresentationStyle.Modal)
        {
            box.AddToClassList("modal");
            box.RemoveFromClassList("bottom-sheet");
            s.PaddingLeft = s.PaddingRight = 12;
            s.MarginBottom = 20;
        }
        else
        {
            box.AddToClassList("bottom-sheet");
            box.RemoveFromClassList("modal");
            s.PaddingLeft = s.PaddingRight = 0;
            s.MarginBottom = 0;
        }
    }

    /// <summary>
    /// Converts screen measures to panel units by dividing by the scale. With a height of 2000, top
    /// 100, bottom 60 and scale 2, a dialog gets a maximum height of 920 and a bottom margin of 30.
    /// </summary>
    private void FitSafeArea()
    {
        if (modalElement == null) return;
        UISafeArea.Calculate(area =>
        {
            var screenHeight = Screen.Height;
            if (_presentation == PresentationStyle.Modal)
            {
                modalElement.Style.MaxHeight = (screenHeight - area.Top - area.Bottom) / area.Scale;
                modalElement.Style.MarginBottom = area.Bottom / area.Scale;
                contentSlot.Style.PaddingBottom = null;
            }
            else
            {
                // A sheet reaches down to the screen edge, so only the top inset is subtracted,
                // and the bottom inset becomes padding inside the content. In the same example
                // that is 950 and 30.
                modalElement.Style.MaxHeight = (screenHeight - area.Top) / area.Scale;
                modalElement.Style.MarginBottom = null;
                contentSlot.Style.PaddingBottom = area.Bottom / area.Scale;
            }
        });
    }

    private VisualElement CreateBackdrop()
    {
        var b = new VisualElement { Name = "Backdrop" };
        b.AddToClassList("modal-backdrop");
        b.RegisterCallback<ClickEvent>(_ => Hide());
        return b;
    }

    private Button CreateCloseButton()
    {
        var close = new Button(Hide) { Text = "×" };
        close.AddToClassList("modal-close");
        return close;
    }
}
