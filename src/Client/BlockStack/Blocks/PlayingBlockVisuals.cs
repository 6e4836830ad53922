/*
 * Keeps a block's model in step with its game state. OnInitBlock resets the visuals when the block
 * raises its init event and picks light and colour by role; the session events subscribed in Start
 * later fade the light and lower the columns. Column heights are blend shape weights set through
 * SetLimitWeight and SetScoreWeight, which also place the labels relative to positions captured in
 * Awake. Light, colour and shadow writes go through LitMaterials. UpdateColumns, ResetColumns and
 * UpdateLimitColumnWithAnim animate the weights with tweens owned by the scene object.
 */
using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Tweens;
using Color = Runtime.Rendering.Color;
using Client.TableView;

namespace Client.BlockStack.Blocks;

/// <summary>
/// Draws one block's state on its model: the score and limit columns with their labels riding on top, the overheat
/// glow, the block's light (lit or dimmed, own or other colour), the shadow line, the loading look, and the
/// limit-raise animation of an attack.
/// </summary>
public sealed class PlayingBlockVisuals : Component
{
    /// <summary>
    /// Rest position of each label, captured in Awake. Label moves are computed from it and not
    /// from the current position, so repeated animations add no drift.
    /// </summary>
    private readonly Dictionary<RichTextLabel, Vector3> _startPositions = [];
    private Routine? _lightRoutine;
    private Tween? _limitTween;
    private Tween? _overheatTween;
    private Tween? _scoreTween;
    /// <summary>
    /// Held only while the block is not the player's own; OnInitBlock drops it and decides anew.
    /// </summary>
    private IDisposable? _playerSelectedSubscription;
    private bool _isPlayer;

    public MeshRenderer? _blockSkinnedMeshRenderer;
    /// <summary>The model's other surfaces (face, trims), lit and coloured like the body.</summary>
    public List<MeshRenderer> _blockParts = [];
    public ColumnVisual? _heightColumn;
    public ColumnVisual? _scoreColumn;
    public ColumnVisual? _limitColumn;
    public MeshRenderer? _teamMark;
    public PlayingBlock? _playingBlock;
    public SceneObject? _loadingObject;
    public Vector3 _textOffset = new(0f, 0.5f, 0f);
    public Vector3 _scoreOffset = new(0f, 0.5f, 0f);
    public RichTextLabel? _heightText;
    public RichTextLabel? _heightDescText;
    public RichTextLabel? _scoreText;
    public RichTextLabel? _scoreDescText;
    public RichTextLabel? _scoreLimitText;
    public RichTextLabel? _scoreLimitDescText;
    public IParticleGroup? _particleGroup;

    /// <summary>Score of the view's last finalized block (0 until one is finalized).</summary>
    public ulong maxScore;

    public BlockLook Look { get; set; } = BlockLook.Default;

    public bool IsPlayer => _isPlayer;

    public bool LoadingShown => _loadingObject?.ActiveSelf ?? false;

    private Material? BlockMaterial => _blockSkinnedMeshRenderer?.MaterialInstance;

    private Material? TeamMaterial => _teamMark?.MaterialInstance;

    private SlotsScrollController? Scroller => GameView.Of(_playingBlock?.SessionContext)?.ScrollController;

    private bool ControllerInAnimation => GameView.Of(_playingBlock?.SessionContext)?.BlocksController?.InAnimation ?? false;

    protected override void Awake()
    {
        // Must be filled before the first init event, because PlaceLabels passes over labels that
        // have no entry here.
        foreach (var text in Texts()) _startPositions[text] = text.Transform.LocalPosition;
        var block = _playingBlock;
        if (block != null) Subscribe<Action<bool>>(OnInitBlock, h => block.OnInitBlock += h, h => block.OnInitBlock -= h);
    }

    protected override void Start()
    {
        var ctx = _playingBlock?.SessionContext;
        // Without a context nothing is subscribed here, so no finalized block sets maxScore.
        if (ctx == null) return;
        // The lambda reads _isPlayer when the event fires, so it follows the role given by the
        // latest OnInitBlock: the own block lights up, others dim.
        Subscribe<Action>(() => AnimateLightings(_isPlayer), h => ctx.ScrollEvents.OnStartingAnimationFinished += h, h => ctx.ScrollEvents.OnStartingAnimationFinished -= h);
        Subscribe<Action>(() => ResetColumns(false), h => ctx.ScrollEvents.OnFinishingAnimationStarted += h, h => ctx.ScrollEvents.OnFinishingAnimationStarted -= h);
        Subscribe<Action>(OnHandAnimationFinished, h => ctx.LocalGameEvents.OnHandAnimationFinished += h, h => ctx.LocalGameEvents.OnHandAnimationFinished -= h);
        Subscribe<Action<CalculatedBlock>>(b => maxScore = b.score, h => ctx.LocalGameEvents.OnBlockFinalized += h, h => ctx.LocalGameEvents.OnBlockFinalized -= h);
    }

    private void OnHandAnimationFinished()
    {
        // The reverse of the light after the starting animation: the own block dims and the others
        // light up.
        AnimateLightings(!_isPlayer);
        ResetColumns(false);
    }

    private IEnumerable<RichTextLabel> Texts() =>
        new[] { _heightText, _heightDescText, _scoreText, _scoreDescText, _scoreLimitText, _scoreLimitDescText }.OfType<RichTextLabel>();

    internal void OnInitBlock(bool isPlayer)
    {
        // The same component can be initialised again with another role, so the old selection
        // handler has to go before the new role is set.
        _playerSelectedSubscription?.Dispose();
        _playerSelectedSubscription = null;
        // Passing true at distance 0 restores the base colour as well as hiding the glow; false
        // would leave the last colour on the column.
        _scoreColumn?.ColumnOverheatTest?.ChangeDistance(0f, true);
        _loadingObject?.SetActive(_playingBlock?.IsLoading ?? false);
        // A fade still running would overwrite the intensity set at the end of this method.
        if (_lightRoutine != null) StopRoutine(_lightRoutine);
        _lightRoutine = null;
        SetLimitWeight(0f);
        SetScoreWeight(0f);
        _isPlayer = isPlayer;
        BlockMaterial?.SetFloat(BlockLook.BlockMaskedStr, 0f);
        ChangeShadowPosition(true);
        foreach (var (text, start) in _startPositions) text.Transform.LocalPosition = start;
        var color = isPlayer ? Look._blockPlayerLightColor : Look._blockEnemyLightColor;
        foreach (var m in LitMaterials(withColumns: false)) m.SetColor(BlockLook.LightColorStr, color);

        var inAnimation = ControllerInAnimation;
        // Outside a sequence the own block is lit, and another block is dimmed only while the own
        // one is selected. During a sequence this turns round: own dimmed, others lit.
        bool lit;
        if (isPlayer) lit = !inAnimation;
        else lit = !((Scroller?.PlayerSelected ?? false) && !inAnimation);
        SetLightIntensity(lit ? Look._blockLightStrength.Y : Look._blockLightStrength.X);
        if (!isPlayer && Scroller is { } scroller)
            _playerSelectedSubscription = Own(Subscription.Of<Action<bool>>(OnPlayerSelected, h => scroller.OnPlayerSelected += h, h => scroller.OnPlayerSelected -= h));
    }

    private void OnPlayerSelected(bool selected)
    {
        // While a sequence runs, its own events steer the light, so selection changes are ignored.
        if (!ControllerInAnimation) AnimateLightings(!selected);
    }

    /// <summary>The score fraction of the columns: 0.5 at the limit, 1 at twice the limit, up to 2 at the best score.</summary>
    public static float ScoreFraction(ulong score, ulong limit, ulong maxScore)
    {
        // Avoids a division by zero: without a limit, a score above 0 counts as the maximum.
        if (limit == 0) return score == 0 ? 0f : 2f;
        var f = (float)score / limit;
        // Up to twice the limit the scale is linear: score 150 with limit 100 gives 0.75.
        if (f <= 2f) return f * 0.5f;
        // The values are unsigned, so a best score below the limit would wrap round in the
        // subtraction below, and an equal one would divide by zero.
        if (maxScore <= limit) return 2f;
        // Beyond twice the limit the position between limit and best score counts: limit 100, best
        // 500 and score 300 give 200 / 400 + 1 = 1.5. Scores above the best are capped at 2.
        var over = (float)(score - limit) / (maxScore - limit) + 1f;
        return float.IsFinite(over) ? Math.Min(over, 2f) : 2f;
    }

    public void UpdateColumns(ulong score)
    {
        var limit = _playingBlock?.CurrentGameData.limit ?? 0;
        // The cue is raised only when the column is practically down, so an update while it stands
        // raised does not repeat it.
        if (LimitWeight < 1f) BlockStackCues.RaiseLimitColumnRise();
        // Two tweens on one weight would fight each other. The getter reads the live weight, so
        // the new tween carries on from where the killed one stopped.
        _limitTween?.Kill();
        _limitTween = Tween.To(() => LimitWeight, SetLimitWeight, 50f, 0.5f).SetEase(Ease.OutBack).SetOwner(SceneObject);
        // With no score, or before a block has been finalized, only the limit column rises.
        if (score == 0 || maxScore == 0) return;
        var f = ScoreFraction(score, limit, maxScore);
        _overheatTween?.Kill();
        _overheatTween = Tween.To(() => _scoreColumn?.ColumnOverheatTest?.Distance ?? 0f, v => _scoreColumn?.ColumnOverheatTest?.ChangeDistance(v, true), f, 0.5f)
            .SetEase(Ease.OutBack).SetOwner(SceneObject);
        _scoreTween?.Kill();
        // A fraction of 0..2 spans weights 0..100, the same factor of 50 that ColumnOverheatTest
        // applies to its distance; a fraction of 0.75 ends at 37.5.
        _scoreTween = Tween.To(() => ScoreWeight, SetScoreWeight, f * 50f, 0.5f).SetEase(Ease.OutBack).SetOwner(SceneObject);
    }

    public void ResetColumns(bool textWithDelay)
    {
        Tween.To(() => LimitWeight, SetLimitWeight, 0f, 0.5f).SetEase(Ease.OutQuad).SetOwner(SceneObject);
        // Passing false hides the glow from the first step and leaves the column's colour as it
        // was while it sinks.
        Tween.To(() => _scoreColumn?.ColumnOverheatTest?.Distance ?? 0f, v => _scoreColumn?.ColumnOverheatTest?.ChangeDistance(v, false), 0f, 0.5f)
            .SetEase(Ease.OutQuad).SetOwner(SceneObject);
        Tween.To(() => ScoreWeight, SetScoreWeight, 0f, 0.5f).SetEase(Ease.OutQuad).SetOwner(SceneObject);
    }

    public float LimitWeight => _limitColumn?.Weight ?? 0f;

    public float ScoreWeight => _scoreColumn?.Weight ?? 0f;

    private void SetLimitWeight(float weight)
    {
        if (_limitColumn != null) _limitColumn.Weight = weight;
        // Labels ride with the column: weight 50 lifts them by half the offset, 100 by all of it.
        // The clamp stops them at those ends when easing overshoots.
        PlaceLabels(_textOffset, Math.Clamp(weight / 100f, 0f, 1f), _scoreLimitText, _scoreLimitDescText);
    }

    private void SetScoreWeight(float weight)
    {
        if (_scoreColumn != null) _scoreColumn.Weight = weight;
        PlaceLabels(_scoreOffset, Math.Clamp(weight / 100f, 0f, 1f), _scoreText, _scoreDescText);
    }

    private void PlaceLabels(Vector3 offset, float t, params RichTextLabel?[] labels)
    {
        foreach (var label in labels)
            if (label != null && _startPositions.TryGetValue(label, out var start)) label.Transform.LocalPosition = start + t * offset;
    }

    public void SetLightIntensity(float value)
    {
        foreach (var m in LitMaterials(withColumns: true)) m.SetFloat(BlockLook.LightIntensityStr, value);
    }

    /// <summary>
    /// The body stands in for the other surfaces, since SetLightIntensity gives them all one value;
    /// 0 when there is no body renderer.
    /// </summary>
    public float GetLightIntensity() => BlockMaterial?.GetFloat(BlockLook.LightIntensityStr) ?? 0f;

    public Color GetLightColor() => BlockMaterial?.GetColor(BlockLook.LightColorStr) ?? Color.White;

    public void ChangeShadowPosition(bool inShadow)
    {
        var value = inShadow ? Look._shadowPosition.Y : Look._shadowPosition.X;
        foreach (var m in LitMaterials(withColumns: true)) m.SetFloat(BlockLook.BlockShadowPositionStr, value);
    }

    /// <summary>
    /// Yields the body, the parts and the team mark, then the three columns if asked for. Absent
    /// body, team mark or columns are skipped. Light colour is written without the columns, so they
    /// keep their own.
    /// </summary>
    private IEnumerable<Material> LitMaterials(bool withColumns)
    {
        if (BlockMaterial is { } b) yield return b;
        foreach (var part in _blockParts) yield return part.MaterialInstance;
        if (TeamMaterial is { } t) yield return t;
        if (!withColumns) yield break;
        foreach (var column in new[] { _heightColumn, _scoreColumn, _limitColumn })
            if (column?.Material is { } c) yield return c;
    }

    public void AnimateLightings(bool needLight)
    {
        // An inactive block starts no fade and keeps its present intensity.
        if (!SceneObject.ActiveInHierarchy) return;
        if (_lightRoutine != null) StopRoutine(_lightRoutine);
        // The fade starts at the current intensity, so one that interrupts another turns round
        // without a jump.
        _lightRoutine = StartRoutine(FadeLight(GetLightIntensity(), needLight ? Look._blockLightStrength.Y : Look._blockLightStrength.X));
    }

    private IEnumerator FadeLight(float from, float to)
    {
        var duration = Look._blockAnimationDuration;
        for (var elapsed = 0f; ;)
        {
            elapsed += Runtime.Timing.Time.DeltaTime;
            // A duration of 0 or less goes straight to the target and avoids the division. The
            // clamp makes the last step land on the target even when a frame overruns.
            SetLightIntensity(from + (to - from) * Math.Clamp(duration <= 0f ? 1f : elapsed / duration, 0f, 1f));
            // Tested after the write, so the final value is applied before the routine ends.
            if (elapsed >= duration) yield break;
            yield return null;
        }
    }

    /// <summary>Tweens the light colour of block and team mark, and their intensity when given.</summary>
    public void SetLightColorWithAnim(Color color, float? lightIntensity = null)
    {
        var seconds = AnimationTimings.GetSeconds(1f);
        // Captured once: t runs 0..1 from this fixed colour, so the blend does not feed on its own
        // output.
        var start = GetLightColor();
        Tween.To(() => 0f, t =>
        {
            var c = Color.Lerp(start, color, t);
            foreach (var m in LitMaterials(withColumns: false)) m.SetColor(BlockLook.LightColorStr, c);
        }, 1f, seconds).SetOwner(SceneObject);
        // Null leaves the intensity alone. Unlike SetLightIntensity, this fade leaves the columns
        // out.
        if (lightIntensity is { } target)
        {
            var from = GetLightIntensity();
            Tween.To(() => 0f, t =>
            {
                foreach (var m in LitMaterials(withColumns: false)) m.SetFloat(BlockLook.LightIntensityStr, from + (target - from) * t);
            }, 1f, seconds).SetOwner(SceneObject);
        }
    }

    /// <summary>An attack raised the limit from <paramref name="minValue"/> to <paramref name="maxValue"/>: count it up, jump the labels, settle.</summary>
    public async Task UpdateLimitColumnWithAnim(ulong minValue, ulong maxValue)
    {
        // Runs in awaited phases: count up, jump, fall back, settle. Each phase begins at the
        // heights where the one before ended, so changing an end value means changing the next
        // start too.
        SoundsEvents.RaiseCombatAnimColumnLimit();
        var labels = new[] { _scoreLimitText, _scoreLimitDescText }.OfType<RichTextLabel>().ToArray();
        Vector3 Start(RichTextLabel l) => _startPositions.TryGetValue(l, out var s) ? s : l.Transform.LocalPosition;
        // Tested before subtracting because the values are unsigned; a limit that did not rise
        // gives a span of 0.
        var span = maxValue > minValue ? (double)(maxValue - minValue) : 0d;
        var count = 0d;
        await Tween.To(() => (float)count, v =>
        {
            count = v;
            // From 100 to 300, v = 50 shows 150, sets the column weight to 25 and lifts the labels
            // by a quarter of the offset.
            var value = minValue + (ulong)Math.Round(v);
            var t = span == 0d ? 0f : (float)Math.Clamp(v / span, 0d, 1d);
            if (_limitColumn != null) _limitColumn.Weight = t * 100f;
            _playingBlock?.SetRequiredScore(value);
            foreach (var l in labels) l.Transform.LocalPosition = Start(l) + t * _textOffset;
        }, (float)span, AnimationTimings.GetSeconds(1f)).SetEase(Ease.InSine).SetOwner(SceneObject).ToTask(DestroyCancellationToken);
        // The tween counts in floats, which cannot hold every large limit exactly, so the precise
        // value is written at the end.
        _playingBlock?.SetRequiredScore(maxValue);

        // Peak of the jump: with the default offset, 0.85 above the rest position.
        var jump = _textOffset + new Vector3(0f, 0.35f, 0f);
        _particleGroup?.Play();
        var up = labels.SelectMany(l => new Task[]
        {
            l.Transform.LocalMoveTo(Start(l) + jump, AnimationTimings.GetSeconds(0.3f)).SetEase(Ease.OutQuad).ToTask(DestroyCancellationToken),
            l.Transform.ScaleTo(Vector3.One * 2f, AnimationTimings.GetSeconds(0.3f)).SetEase(Ease.OutQuad).ToTask(DestroyCancellationToken),
        });
        // The sequence is lazy: WhenAll creates the move and scale tweens as it walks it, so they
        // start together here.
        await Task.WhenAll(up);

        // Not awaited: shrinking takes 1.4, as long as the two 0.7 phases that follow, and runs
        // alongside them.
        foreach (var l in labels) l.Transform.ScaleTo(Vector3.One, AnimationTimings.GetSeconds(1.4f)).SetEase(Ease.OutQuad);
        // Writes the column directly, because SetLimitWeight would also place the labels, which
        // the tween below is moving.
        var fall = Tween.To(() => LimitWeight, w => { if (_limitColumn != null) _limitColumn.Weight = w; }, 10f, AnimationTimings.GetSeconds(0.5f))
            .SetEase(Ease.InSine).SetOwner(SceneObject).ToTask(DestroyCancellationToken);
        var s = 1f;
        var back = Tween.To(() => s, v =>
        {
            s = v;
            // As v runs from 1 to 0 the labels drop from the peak to a tenth of the offset,
            // matching the weight of 10 at which the column arrives.
            foreach (var l in labels) l.Transform.LocalPosition = Vector3.Lerp(Start(l) + 0.1f * _textOffset, Start(l) + jump, v);
        }, 0f, AnimationTimings.GetSeconds(0.7f)).SetEase(Ease.InSine).SetOwner(SceneObject).ToTask(DestroyCancellationToken);
        await Task.WhenAll(fall, back);

        var last = Tween.To(() => LimitWeight, w => { if (_limitColumn != null) _limitColumn.Weight = w; }, 0f, AnimationTimings.GetSeconds(0.7f))
            .SetEase(Ease.InSine).SetOwner(SceneObject).ToTask(DestroyCancellationToken);
        // Takes up the tenth of the offset left by the last phase, then sinks to 0 together with
        // the column's remaining weight of 10.
        var factor = 0.1f;
        var settle = Tween.To(() => factor, v =>
        {
            factor = v;
            foreach (var l in labels) l.Transform.LocalPosition = Start(l) + v * _textOffset;
        }, 0f, AnimationTimings.GetSeconds(0.7f)).SetEase(Ease.InSine).SetOwner(SceneObject).ToTask(DestroyCancellationToken);
        await Task.WhenAll(last, settle);
    }
}
