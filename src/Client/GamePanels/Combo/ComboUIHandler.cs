/*
 * Shows either a preview of the selected combination or, while a hand scores, a row of boxes that
 * fill as flying labels land. The Spawn…Label methods create a label that rises, joins a queue and
 * flies to the row, where its callback, such as AddValue or MultValue, changes the last box or
 * opens a new one. The _last… fields say which box that is, so the result depends on landing
 * order. ShowScore feeds a trailing product box that waits until the queue is empty.
 * RecordPermComboValues should run before the first combination value lands, and Reset clears both
 * rows when the hand animation finishes.
 */
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Scoring;
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.GamePanels.Combo;

/// <summary>
/// The strip above the table that shows combinations: the preview row (the selection's best combination and its
/// permanent multiplier) or, while a layout scores, the scoring row of combination and number boxes fed by labels
/// that rise from the cards and fly in one at a time, in the order their rises ended.
/// </summary>
public sealed class ComboUIHandler : Component, IComboDisplay
{
    public const int ScalePunchId = 100;
    public const float RiseUnits = 30f;

    public BlockSessionContext? _sessionContext;
    public SceneObject? _previewLayoutGroup;
    public UILabel? _previewComboName;
    public ComboUIValueSection? _previewPermMult;
    public ComboUIComboSection? _previewUISection;
    /// <summary>Beside the preview while the view owns zibbets: the preview leaves them out, the score adds them on top.</summary>
    public UILabel? _previewZibbetsNote;
    public const string NoteTable = "Combo", ZibbetsOnTopEntry = "zibbets_on_top";
    public RectTransform? _labelsCanvas;
    public SceneObject? _lines;
    public RectTransform? _fallbackPos;
    public UILayoutGroup? _scoringLayoutGroup;
    public float updateAnimationDuration = 0.3f;
    public AnimationCurve scaleCurve = AnimationCurve.EaseInOut();

    private readonly List<ComboUISection> _comboUISections = new();
    /// <summary>
    /// The head stays queued while it flies, so a count above zero also means that a label is still
    /// on its way.
    /// </summary>
    private readonly Queue<ScoreQueueElement> _flyToScoreQueue = new();
    private ComboUISection? _lastUISection;
    /// <summary>
    /// For a combination box this is its inner score box, so code that looks for a standalone
    /// number box must test _lastUISection as well.
    /// </summary>
    private ComboUIValueSection? _lastValueSection;
    private RectTransform? _lastRectTransform;
    /// <summary>
    /// Used by AddComboValue when it has to open the combination box itself. With nothing recorded,
    /// that box is built for HighCard with multiplier 0, and a zero value hides its multiplier box.
    /// </summary>
    private Combination _cachedCombo = Combination.HighCard;
    private float _cachedComboMult;
    // The running score the row's boxes make, the row's last box: the product stays readable beside its factors.
    private ComboUIValueSection? _product;
    private ulong _shownScore;
    /// <summary>
    /// Tells "no score received yet" from a real score of 0, since _shownScore is 0 in both cases.
    /// </summary>
    private bool _scorePushed;

    /// <summary>Where a world point of the table shows on the canvas; the view's camera projects it.</summary>
    public Func<Vector3, Vector2>? ToCanvas { get; set; }
    public Camera? Camera { get; set; }

    public IReadOnlyList<ComboUISection> Sections => _comboUISections;
    public int QueuedLabels => _flyToScoreQueue.Count;
    public bool PreviewShown => _previewLayoutGroup?.ActiveSelf == true;
    public bool ScoringShown => _scoringLayoutGroup?.SceneObject.ActiveSelf == true;

    /// <summary>The preview row as text ("One Pair x2"), empty while it is hidden.</summary>
    public string PreviewLine => !PreviewShown ? "" : (_previewComboName?.Text + " " + (_previewPermMult is { SceneObject.ActiveSelf: true } m ? m.Text : "")).Trim();

    /// <summary>The scoring row as text, box by box ("One Pair +10 x2 | +45 | x1.50").</summary>
    public string ScoringLine => string.Join(" | ", _comboUISections.Select(Describe));

    /// <summary>
    /// Empty names and hidden number boxes become empty strings and are filtered out, so a
    /// combination without score yet reads "One Pair x2" with no double space.
    /// </summary>
    private static string Describe(ComboUISection section) => section switch
    {
        ComboUIComboSection combo => string.Join(" ", new[] { combo.ComboName?.Text ?? "", Shown(combo.ScoreSection), Shown(combo.MultSection) }.Where(s => s.Length > 0)),
        ComboUIValueSection value => value.Text,
        _ => "",
    };

    private static string Shown(ComboUIValueSection? box) => box is { SceneObject.ActiveSelf: true } ? box.Text : "";

    protected override void Awake()
    {
        Reset();
    }

    protected override void OnEnable()
    {
        // The context is captured in a local, so the handler is removed from the same event source
        // it was added to, even if the field changes in between.
        if (_sessionContext is { } context)
            OwnWhileEnabled(Subscription.Of<Action>(Reset, h => context.LocalGameEvents.OnHandAnimationFinished += h, h => context.LocalGameEvents.OnHandAnimationFinished -= h));
    }

    protected override void Update()
    {
        // Catches up after the last landing: its callback runs while the label is still queued, so
        // ShowProduct could not refresh the number then. Comparing the texts keeps this from
        // rebuilding the row every frame.
        if (_scorePushed && _flyToScoreQueue.Count == 0 && _comboUISections.Count > 0 && _product?._text?.Text != ProductLine) ShowProduct();
        if (_previewZibbetsNote is { SceneObject.Parent.ActiveSelf: true }) PlaceZibbetsNote();
        // The scoring row stays centred and, when its boxes outgrow the strip, shrinks to fit.
        if (_scoringLayoutGroup?.SceneObject.GetComponent<RectTransform>() is not { } row) return;
        var width = 0f;
        var count = 0;
        foreach (var child in _scoringLayoutGroup.SceneObject.Children)
        {
            // Destroyed children may still be listed for a while, and counting them or hidden ones
            // would make the row too wide and shrink it needlessly.
            if (!child.ActiveSelf || child.IsDestroyRequested || child.GetComponent<RectTransform>() is not { } rect) continue;
            width += rect.SizeDelta.X;
            count++;
        }
        width += Math.Max(0, count - 1) * _scoringLayoutGroup.Spacing;
        row.SizeDelta = new Vector2(width, row.SizeDelta.Y);
        var room = row.SceneObject.Parent?.GetComponent<RectTransform>()?.Rect.Width ?? width;
        // Three children of 100 with spacing 10 need 320; in a strip of 240 the scale becomes
        // 0.75. A row that fits keeps scale 1, and the width test also avoids dividing by zero.
        var scale = width > room && width > 0f ? room / width : 1f;
        row.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public void ShowPreviewCombo(Combination combination, float multiplier)
    {
        var name = CombinationTexts.Name(combination);
        _previewUISection?.ComboUIVisual?.Init(combination, true);
        ShowRows(preview: true);
        if (_previewComboName != null)
        {
            var changed = _previewComboName.Text != name;
            _previewComboName.Text = name;
            // Must follow the text change, because the label's width is measured from its current
            // text.
            _previewUISection?.FitName();
            if (changed) AnimateSection(_previewComboName.Transform);
        }
        if (_previewPermMult is { } mult)
        {
            var old = mult.Value;
            mult.Value = multiplier;
            if (ComboNumbers.Approximately(old, multiplier)) AnimateSection(mult.Transform);
        }
        _previewUISection?.LayoutGroup?.Rebuild();
        ShowZibbetsNote(_sessionContext?.CurrentGameData?.zibbets_owned is { Count: > 0 });
        Log.Info("[ComboUIHandler] Preview " + PreviewLine);
    }

    public void ShowPreviewCombo(string comboName)
    {
        ShowRows(preview: true);
        if (_previewComboName != null) _previewComboName.Text = comboName;
        _previewUISection?.FitName();
    }

    public void ShowScoringLog()
    {
        ShowRows(preview: false);
        ShowZibbetsNote(false);
    }

    /// <summary>The note's text, or "" while it is hidden.</summary>
    public string ZibbetsNote => _previewZibbetsNote is { SceneObject.Parent.ActiveSelf: true } note ? note.Text : "";

    private void ShowZibbetsNote(bool shown)
    {
        // The label's parent is what gets switched on and off, so a label without a parent is left
        // alone.
        if (_previewZibbetsNote is not { SceneObject.Parent: { } holder } note) return;
        holder.SetActive(shown);
        if (!shown) return;
        var localization = Presentation.Localization.GameLocalization.Service;
        note.Text = Session.Shared.CustomUtils.GetFormattedString(
            localization.GetString(NoteTable, Runtime.Localization.TableEntryReference.FromName(ZibbetsOnTopEntry)), localization.SelectedLocale.Code);
        PlaceZibbetsNote();
    }

    // Just right of the preview box, whose width follows the combination's name.
    private void PlaceZibbetsNote()
    {
        if (_previewZibbetsNote?.SceneObject.Parent?.GetComponent<RectTransform>() is not { } note) return;
        // Offsets count from the middle of the preview box: a box 200 wide puts the note at 106,
        // which is half the width plus a gap of 6.
        var half = (_previewUISection?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f) / 2f;
        note.AnchoredPosition = new Vector2(half + 6f, 0f);
    }

    private void ShowRows(bool preview)
    {
        _previewLayoutGroup?.SetActive(preview);
        _scoringLayoutGroup?.SceneObject.SetActive(!preview);
        _lines?.SetActive(!preview);
    }

    /// <summary>
    /// Hides both rows and forgets the running score and the last-box references, so the next value
    /// opens a fresh box. The recorded combination and multiplier are kept.
    /// </summary>
    public void Reset()
    {
        _previewLayoutGroup?.SetActive(false);
        ShowZibbetsNote(false);
        if (_previewComboName != null) _previewComboName.Text = "";
        if (_previewPermMult != null) _previewPermMult.Value = 0f;
        _scoringLayoutGroup?.SceneObject.SetActive(false);
        _lines?.SetActive(false);
        foreach (var section in _comboUISections) SceneObject.Destroy(section.SceneObject);
        // The row also holds spacers and the product box, which are not in _comboUISections. The
        // list is copied first so that destroying children cannot disturb the enumeration.
        if (_scoringLayoutGroup != null)
            foreach (var child in _scoringLayoutGroup.SceneObject.Children.ToList()) SceneObject.Destroy(child);
        _comboUISections.Clear();
        _product = null;
        _shownScore = 0;
        _scorePushed = false;
        _lastUISection = null;
        _lastValueSection = null;
        _lastRectTransform = null;
    }

    public void RecordPermComboValues(Combination combination, float multiplier)
    {
        _cachedCombo = combination;
        _cachedComboMult = multiplier;
    }

    /// <summary>
    /// Appends a combination box between two spacers and makes it the last section, so that
    /// following combination values add to its score. Without a scoring row it does nothing.
    /// </summary>
    public void SpawnPermComboUI(Combination combination, float multiplier)
    {
        if (_scoringLayoutGroup is not { } row) return;
        ComboTemplates.Spacer(row.SceneObject);
        var box = ComboTemplates.ComboBox(row.SceneObject);
        ComboTemplates.Spacer(row.SceneObject);
        // The context has to be set before Init below, which reads it to find out whether the
        // combination is chained.
        box.ComboUIVisual?.SetContext(_sessionContext);
        _comboUISections.Add(box);
        _lastUISection = box;
        _lastValueSection = box.ScoreSection;
        _lastRectTransform = box.GetComponent<RectTransform>();
        if (box.ComboName != null) box.ComboName.Text = CombinationTexts.Name(combination);
        box.FitName();
        box.ComboUIVisual?.Init(combination, true);
        // A score of 0 hides the score box; it appears when the first combination value lands.
        box.ScoreSection?.Init(ComboValueType.Score, 0f, false);
        box.MultSection?.Init(ComboValueType.Mult, multiplier, false);
        // Growth comes after the texts and values are set, because the target width is read once,
        // when the animation starts.
        box.Initialize();
        ShowProduct();
    }

    /// <summary>
    /// Opens a combination box from the recorded values unless the last section already is one,
    /// then adds to its score: landings of 10 and 20 leave 30 in a single box. The type plays no
    /// part here.
    /// </summary>
    public void AddComboValue(float score, ComboValueType type)
    {
        if (_comboUISections.Count == 0 || _lastUISection is not ComboUIComboSection) SpawnPermComboUI(_cachedCombo, _cachedComboMult);
        if (_lastUISection is ComboUIComboSection { ScoreSection: { } box }) box.Value += score;
    }

    /// <summary>
    /// Consecutive values of one kind share a box: 10 and then 20 show as 30. A new box starts at
    /// 0, which hides it until the value is added.
    /// </summary>
    public void AddValue(float value, ComboValueType type)
    {
        if (NeedsNewBox(type)) AddNewSection(type, 0f);
        if (_lastValueSection is { } box) box.Value += value;
        _scoringLayoutGroup?.Rebuild();
    }

    /// <summary>
    /// A new box starts at 1 so that the first factor shows unchanged: 1.5 gives 1.5, and a
    /// following 2 makes it 3. Starting from 0 would keep the product at 0.
    /// </summary>
    public void MultValue(float value, ComboValueType type)
    {
        if (NeedsNewBox(type)) AddNewSection(type, 1f);
        if (_lastValueSection is { } box) box.Value *= value;
        _scoringLayoutGroup?.Rebuild();
    }

    /// <summary>
    /// The combination test is needed because _lastValueSection then points at the inner score box,
    /// whose kind could match and wrongly take a standalone value.
    /// </summary>
    private bool NeedsNewBox(ComboValueType type) =>
        _comboUISections.Count == 0 || _lastUISection is ComboUIComboSection || _lastValueSection?.ValueKind != type;

    private void AddNewSection(ComboValueType type, float start)
    {
        if (_scoringLayoutGroup is not { } row) return;
        var box = ComboTemplates.ValueBox(row.SceneObject);
        box.Init(type, start, true);
        _comboUISections.Add(box);
        _lastUISection = box;
        _lastValueSection = box;
        _lastRectTransform = box.GetComponent<RectTransform>();
        // The new box was appended behind the product box, so the product has to be moved to the
        // end again.
        ShowProduct();
    }

    /// <summary>The scoring's running score (its chips times its multiplier so far), shown as "= N" after the row's boxes.</summary>
    public void ShowScore(ulong score)
    {
        _shownScore = score;
        _scorePushed = true;
        // While labels fly the boxes still lack them: the product waits for the last to land, so it always agrees.
        ShowProduct();
    }

    private string ProductLine => "= " + _shownScore.ToString(CultureInfo.CurrentCulture);

    /// <summary>The product box follows the shown score and stays the row's last box; it shows once the row has a box.</summary>
    public string ProductText => _product is { SceneObject.ActiveSelf: true } p ? p.Text : "";

    /// <summary>
    /// Creates the product box on first need, updates its text and keeps it last. While labels are
    /// queued it creates nothing and leaves the old number, but still moves an existing box behind
    /// the new ones.
    /// </summary>
    private void ShowProduct()
    {
        if (!_scorePushed || _scoringLayoutGroup is not { } row || _comboUISections.Count == 0) return;
        var settled = _flyToScoreQueue.Count == 0;
        if (_product == null)
        {
            if (!settled) return;
            _product = ComboTemplates.ValueBox(row.SceneObject, "Product");
            // The 1 only makes the box visible, as 0 would hide it; the number shown is written
            // straight to the label below, so a large ulong score is not rounded through the float
            // Value.
            _product.Init(ComboValueType.Score, 1f, false);
            if (_product._backgroundImage != null) _product._backgroundImage.Texture = ComboTemplates.ProductSprite;
        }
        if (settled && _product._text is { } label && label.Text != ProductLine)
        {
            label.Text = ProductLine;
            // The punch measures the preferred width from the label, so it must come after the new
            // text.
            _product._sizeCalculator?.Punch();
        }
        _product.SceneObject.SetAsLastSibling();
        row.Rebuild();
    }

    public void SpawnAddComboValueLabel(float value, ComboValueType type, Vector3 position) => SpawnValueLabel(value, type, position, AddComboValue);

    public void SpawnAddValueLabel(float value, ComboValueType type, Vector3 position) => SpawnValueLabel(value, type, position, AddValue);

    public void SpawnMultValueLabel(float value, ComboValueType type, Vector3 position) => SpawnValueLabel(value, type, position, MultValue);

    /// <summary>
    /// Places a label at the table position, lets it rise and hands it to the queue when the rise
    /// ends. The callback is both the action on landing and the key by which Target picks the
    /// destination.
    /// </summary>
    private void SpawnValueLabel(float value, ComboValueType type, Vector3 position, Action<float, ComboValueType> onArrival)
    {
        if (_labelsCanvas is not { } layer) return;
        var label = ComboTemplates.ValueBox(layer.SceneObject, "Flying Label");
        var rect = label.GetComponent<RectTransform>()!;
        // With both anchors at zero, the anchored position counts from the layer's corner, the
        // same origin that CanvasPoint's result is used with.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        label.Init(type, value, false);
        rect.SizeDelta = new Vector2(label.PreferredWidth, rect.SizeDelta.Y);
        var start = CanvasPoint(position);
        rect.AnchoredPosition = start;
        rect.AnchoredPositionTo(start + new Vector2(0f, RiseUnits), AnimationTimings.GetSeconds(AnimationTimings.ScoreMoveTime))
            .SetEase(Ease.OutCubic).OnComplete(() => SendLabelFly(label, onArrival));
    }

    private void SendLabelFly(ComboUIValueSection label, Action<float, ComboValueType> onArrival)
    {
        _flyToScoreQueue.Enqueue(new ScoreQueueElement(label, onArrival));
        Log.Info("[ComboUIHandler] Labels queued: " + _flyToScoreQueue.Count.ToString(CultureInfo.InvariantCulture));
        // Starts a flight only if the queue was empty; otherwise the label in flight starts the
        // next one when it lands.
        if (_flyToScoreQueue.Count == 1) FlyNextLabelToScore();
    }

    /// <summary>
    /// Peeks instead of dequeuing, so a label whose rise ends during the flight sees a count of 2
    /// and waits. The chain ends when the queue is empty.
    /// </summary>
    private void FlyNextLabelToScore()
    {
        if (!_flyToScoreQueue.TryPeek(out var head)) return;
        var label = head.ValueSection;
        var rect = label.GetComponent<RectTransform>()!;
        // The target is computed only now, after earlier labels have landed, because they may have
        // changed which box is last.
        rect.AnchoredPositionTo(Target(head, rect), AnimationTimings.GetSeconds(AnimationTimings.ScoreMoveTime)).SetEase(Ease.InCubic).OnComplete(() =>
        {
            SceneObject.Destroy(label.SceneObject);
            head.CallbackFunc(label.Value, label.ValueKind);
            _flyToScoreQueue.Dequeue();
            Log.Info("[ComboUIHandler] Row " + ScoringLine);
            FlyNextLabelToScore();
            SoundsEvents.RaiseScoreAnimated();
        });
    }

    /// <summary>
    /// Aims at the middle of the last box if the value will be added into it, otherwise at its
    /// right end. With no box yet it uses the fallback position, or leaves the label where it is.
    /// </summary>
    private Vector2 Target(ScoreQueueElement element, RectTransform label)
    {
        if (_comboUISections.Count == 0 || _lastRectTransform is not { } last)
            return _fallbackPos is { } fallback ? Centre(fallback) : label.AnchoredPosition;
        // Delegates are equal when their method and target object match, so this comparison
        // recognises which method the label will call.
        var arrival = element.CallbackFunc;
        var kind = element.ValueSection.ValueKind;
        if (arrival.Equals((Action<float, ComboValueType>)AddValue) && _lastUISection is ComboUIValueSection && _lastValueSection?.ValueKind == kind)
            return Centre(last);
        if (arrival.Equals((Action<float, ComboValueType>)AddComboValue) && _lastUISection is ComboUIComboSection) return Centre(last);
        // For a box from 100 to 180 and a label 40 wide, x is 180 - 20 = 160, at half the box's
        // height.
        var r = last.ScaledRect;
        return new Vector2(r.XMax - label.SizeDelta.X / 2f, r.Y + r.Height / 2f);
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var r = rect.ScaledRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Tries the ToCanvas mapping first, then the assigned camera, then the session's; with none of
    /// them the world X and Y are used unchanged.
    /// </summary>
    private Vector2 CanvasPoint(Vector3 world)
    {
        if (ToCanvas is { } map) return map(world);
        var camera = Camera ?? _sessionContext?.Camera;
        if (camera == null) return new Vector2(world.X, world.Y);
        var screen = camera.WorldToScreenPoint(world);
        // Screen pixels are divided by the canvas scale: x 960 at factor 1.5 becomes 640. A factor
        // of zero or less counts as 1.
        var scale = _labelsCanvas?.Canvas?.ScaleFactor ?? 1f;
        return new Vector2(screen.X, screen.Y) / (scale > 0f ? scale : 1f);
    }

    /// <summary>One scale punch at a time in the whole display: a new one completes the running one.</summary>
    private void AnimateSection(Transform target)
    {
        target.LocalScale = Vector3.One;
        // Completing rather than just stopping the old punch keeps its target, perhaps another
        // label, from staying at a half-way scale.
        TweenManager.Default.KillById(ScalePunchId, complete: true);
        target.PunchScale(new Vector3(0.1f), updateAnimationDuration, 1, 0.5f).SetEase(t => scaleCurve.Evaluate(t)).SetId(ScalePunchId);
    }
}
