/*
 * Bends, moves, scales or rotates the quads of a rich-text label each time its block runs its
 * vertex modifiers. Start registers the component with the block; from then on ModifyVertices
 * changes the vertex array in place, while LateUpdate only moves the head of the travelling bump.
 * The two depend on each other: ModifyVertices counts the visible characters and places the head
 * at its start, and LateUpdate uses that count to see when the head has passed the end and asks
 * for a restart through _singleWaveOnStart. Stopping runs through SetPlayState, which puts the
 * effect's strength at rest for one frame, then restores it and clears _isPlay.
 */
using System.Collections;
using System.Numerics;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Noise;
using Runtime.RichText;
using Runtime.Timing;

namespace Client.Presentation.Text;

/// <summary>
/// Rewrites the laid-out character quads of its rich text every frame: bending waves, a travelling bump or
/// swell, or a noise shake. Works on the text's own vertex arrays and allocates nothing per character.
/// Plays while its text's renderer is seen: it starts when the label becomes visible and stops when it becomes invisible.
/// </summary>
public sealed class TextAnimatorDynamic : Component, IVertexModifier
{
    public TextAnimationDynamicType currentAnimationType = TextAnimationDynamicType.None;
    public bool _playOnStart = true;
    public Vector3 waveOffset = new(0f, 10f, 0f);
    public float waveSpeed = 3f;
    public float waveStep = 0.05f;
    public Vector3 singleWaveOffset = new(0f, 10f, 0f);
    public float singleWaveScale = 1.35f;
    /// <summary>
    /// Visible characters per second: with ten characters and the default delay the head runs from
    /// -3 to 12, 15 steps in about 1.5 s.
    /// </summary>
    public float headSpeed = 10f;
    public float spread = 5f;
    /// <summary>
    /// Distance in characters, not seconds, that the head travels before the first and after the
    /// last character. At 3 it exceeds half the spread of 5, so the bump starts and ends clear of
    /// the text.
    /// </summary>
    public float delay = 3f;
    private float _headPosition;
    /// <summary>
    /// True asks the next ModifyVertices with visible characters to put the head back at -delay;
    /// LateUpdate holds the head still until then.
    /// </summary>
    public bool _singleWaveOnStart = true;
    public float shakeAmplitude = 20f;
    public float shakeFrequency = 8f;
    private RichTextLabel? _text;
    private bool _isPlay = true;
    private int _lastVisibleCount;
    private bool _stopPending;
    /// <summary>
    /// Puts the strength back; non-null only during the frame at rest, so it also marks that a stop
    /// is under way.
    /// </summary>
    private Action? _restore;

    public RichTextLabel? Text => _text;
    public float HeadPosition => _headPosition;

    public bool IsPlay
    {
        get => _isPlay;
        // The change goes through a routine, so with an effect chosen the getter still gives true
        // until the frame at rest is over.
        set => StartRoutine(SetPlayState(value));
    }

    protected override void Start()
    {
        _text = GetComponent<RichTextLabel>();
        _text?.Block.AddModifier(this);
        // A label already known to be off screen waits for its becoming visible.
        _isPlay = _playOnStart && _text is not { IsVisible: false };
    }

    protected override void OnEnable()
    {
        // Enabling before Start has found the label changes nothing, so the choice Start makes
        // from _playOnStart stands; enabling later plays whatever that setting is.
        if (_text == null) return;
        _isPlay = true;
        _stopPending = false;
    }

    protected override void OnDisable()
    {
        RestoreStrength();
        _isPlay = false;
    }

    protected override void OnBecameVisible() => IsPlay = true;

    protected override void OnBecameInvisible() => IsPlay = false;

    protected override void OnDestroy() => _text?.Block.RemoveModifier(this);

    /// <summary>Starting plays at once; stopping draws exactly one frame at rest first.</summary>
    public IEnumerator SetPlayState(bool playState)
    {
        if (playState == _isPlay)
        {
            // Starting during the frame at rest keeps it playing once the strength is back.
            if (playState) _stopPending = false;
            yield break;
        }
        if (playState)
        {
            _isPlay = true;
            yield break;
        }
        // A second stop during the frame at rest would save the zeroed strength and keep it for good.
        if (_restore != null) yield break;
        // Only the strength of the chosen effect goes to rest: zero for offsets and degrees, 1 for
        // a scale. Each closure remembers its own field, so the right one comes back even if
        // currentAnimationType changes in between.
        switch (currentAnimationType)
        {
            case TextAnimationDynamicType.WaveVertex:
            case TextAnimationDynamicType.WaveCharacterPosition:
            {
                var saved = waveOffset;
                waveOffset = Vector3.Zero;
                _restore = () => waveOffset = saved;
                break;
            }
            case TextAnimationDynamicType.WaveSingleCharacterPosition:
            {
                var saved = singleWaveOffset;
                singleWaveOffset = Vector3.Zero;
                _restore = () => singleWaveOffset = saved;
                break;
            }
            case TextAnimationDynamicType.WaveSingleCharacterScale:
            {
                var saved = singleWaveScale;
                Log.Info($"1 !!!!!! {singleWaveScale} {saved}");
                singleWaveScale = 1f;
                Log.Info($"2 !!!!!! {singleWaveScale} {saved}");
                _restore = () =>
                {
                    singleWaveScale = saved;
                    Log.Info($"3 !!!!!! {singleWaveScale} {saved}");
                };
                break;
            }
            case TextAnimationDynamicType.ShakeCharacter:
            {
                var saved = shakeAmplitude;
                shakeAmplitude = 0f;
                _restore = () => shakeAmplitude = saved;
                break;
            }
            default:
                yield break; // with no effect there is nothing to stop
        }
        _stopPending = true;
        yield return null;
        RestoreStrength();
        // A start during the wait has cleared _stopPending; then only the strength returns and
        // playing goes on.
        if (_stopPending) _isPlay = false;
        _stopPending = false;
    }

    // Deactivation ends the routine during the frame at rest; the strength must come back all the same.
    private void RestoreStrength()
    {
        var restore = _restore;
        _restore = null;
        restore?.Invoke();
    }

    private bool ShouldAnimate => _text != null && _isPlay && IsActiveAndEnabled && !string.IsNullOrWhiteSpace(_text.Text);

    protected override void LateUpdate()
    {
        if (!ShouldAnimate) return;
        if (currentAnimationType is not (TextAnimationDynamicType.WaveSingleCharacterPosition or TextAnimationDynamicType.WaveSingleCharacterScale)) return;
        if (_lastVisibleCount == 0 || _singleWaveOnStart) return;
        _headPosition += headSpeed * Time.DeltaTime;
        if (_headPosition > delay + (_lastVisibleCount - 1)) _singleWaveOnStart = true;
    }

    void IVertexModifier.ModifyVertices(TextInfo info)
    {
        if (!ShouldAnimate) return;
        var t = Time.TimeSinceStart;
        var vertices = info.Vertices;
        var characters = info.Characters;
        var visibleCount = 0;
        for (var i = 0; i < characters.Length; i++)
            if (characters[i].IsVisible) visibleCount++;
        _lastVisibleCount = visibleCount;

        switch (currentAnimationType)
        {
            case TextAnimationDynamicType.WaveVertex:
                for (var i = 0; i < characters.Length; i++)
                {
                    if (!characters[i].IsVisible) continue;
                    var v = characters[i].VertexIndex;
                    // Each corner takes its phase from its own X, so the left and right edges of a
                    // quad move differently and the glyph bends.
                    for (var k = 0; k < 4; k++)
                        vertices[v + k] += waveOffset * MathF.Sin(t * waveSpeed + waveStep * vertices[v + k].X);
                }
                break;
            case TextAnimationDynamicType.WaveCharacterPosition:
                for (var i = 0; i < characters.Length; i++)
                {
                    if (!characters[i].IsVisible) continue;
                    // One phase, taken from the character's origin, moves all four corners alike,
                    // so the shape is kept. With positive speed and step the minus sign sends the
                    // wave towards larger origins.
                    var move = waveOffset * MathF.Sin(t * waveSpeed - characters[i].Origin * waveStep);
                    Offset(vertices, characters[i].VertexIndex, move);
                }
                break;
            case TextAnimationDynamicType.WaveSingleCharacterPosition:
            case TextAnimationDynamicType.WaveSingleCharacterScale:
                if (visibleCount == 0) return;
                if (_singleWaveOnStart)
                {
                    _singleWaveOnStart = false;
                    _headPosition = -delay;
                }
                var n = 0;
                for (var i = 0; i < characters.Length; i++)
                {
                    if (!characters[i].IsVisible) continue;
                    var a = BumpWeight(n++);
                    // Negative beyond the bump: with a spread of 5, a character one step from the
                    // head weighs 1 - 1 / 2.5 = 0.6, and one three steps away -0.2, which is
                    // skipped.
                    if (a <= 0f) continue;
                    // Smoothstep flattens the bump at its edge and top: 0.6 becomes 0.36 * 1.8 =
                    // 0.648.
                    var smooth = a * a * (3f - 2f * a);
                    if (currentAnimationType == TextAnimationDynamicType.WaveSingleCharacterPosition)
                        Offset(vertices, characters[i].VertexIndex, singleWaveOffset * smooth);
                    else
                        Scale(vertices, characters[i].VertexIndex, 1f + Math.Clamp(smooth, 0f, 1f) * (singleWaveScale - 1f));
                }
                break;
            case TextAnimationDynamicType.ShakeCharacter:
                var axis = Transform.Right;
                for (var i = 0; i < characters.Length; i++)
                {
                    if (!characters[i].IsVisible) continue;
                    var v = characters[i].VertexIndex;
                    // The vertex index as first coordinate lets each character read the noise
                    // along its own line. Below, 2 * noise - 1 turns 0.5 into no rotation and 1
                    // into the full shakeAmplitude.
                    var noise = PerlinNoise.Noise(v, t * shakeFrequency);
                    Rotate(vertices, v, axis, shakeAmplitude * (2f * noise - 1f));
                }
                break;
        }
    }

    /// <summary>Weight of the travelling bump at visible index <paramref name="n"/>: 1 under the head, 0 beyond half the spread.</summary>
    public float BumpWeight(int n) => 1f - MathF.Abs(n - _headPosition) / (MathF.Max(spread, 0.0001f) * 0.5f);

    private static void Offset(Vector3[] vertices, int v, Vector3 move)
    {
        for (var k = 0; k < 4; k++) vertices[v + k] += move;
    }

    private static void Scale(Vector3[] vertices, int v, float scale)
    {
        var centre = (vertices[v] + vertices[v + 1] + vertices[v + 2] + vertices[v + 3]) * 0.25f;
        for (var k = 0; k < 4; k++) vertices[v + k] = centre + (vertices[v + k] - centre) * scale;
    }

    private static void Rotate(Vector3[] vertices, int v, Vector3 axis, float degrees)
    {
        // A zero axis would normalise to NaN and spoil the corners; zero degrees needs no work.
        if (degrees == 0f || axis.LengthSquared() < 1e-12f) return;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        var centre = (vertices[v] + vertices[v + 1] + vertices[v + 2] + vertices[v + 3]) * 0.25f;
        for (var k = 0; k < 4; k++) vertices[v + k] = centre + Vector3.Transform(vertices[v + k] - centre, rotation);
    }
}
