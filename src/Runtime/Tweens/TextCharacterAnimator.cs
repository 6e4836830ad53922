using System.Numerics;
using Runtime.RichText;

namespace Runtime.Tweens;

/// <summary>
/// Per-character transforms of a rich text — offset, rotation (Euler degrees, about the character's centre) and
/// scale (about its centre) — with tweens, punches and shakes of each, and readable current values. It works on
/// character indices of the block's layout (<see cref="TextInfo.Characters"/>); <see cref="Refresh"/> re-reads
/// the layout after the text changed. Registered as a vertex modifier of its block, it writes the transformed
/// quads just before the text is drawn. All its tweens have the animator as target. A new animator on a block
/// replaces the block's previous one (whose tweens then write into a state nobody draws; kill them first).
/// </summary>
public sealed class TextCharacterAnimator : IVertexModifier
{
    private readonly RichTextBlock _block;
    private readonly TweenManager _manager;
    private CharacterTransform[] _states = [];

    public TextCharacterAnimator(RichTextBlock block, TweenManager? manager = null)
    {
        _block = block ?? throw new ArgumentNullException(nameof(block));
        _manager = manager ?? TweenManager.Default;
        Refresh();
        _block.RemoveModifiers(static m => m is TextCharacterAnimator);
        _block.AddModifier(this);
    }

    /// <summary>Characters known since the last <see cref="Refresh"/>.</summary>
    public int CharacterCount => _states.Length;

    /// <summary>Ties every tween made from now on to an owner's lifetime (see <see cref="TweenSettings.SetLink{T}"/>).</summary>
    public CancellationToken Link { get; set; }

    /// <summary>
    /// Lays the text out and sizes the per-character state to it; every character goes back to offset 0,
    /// rotation 0 and scale 1. Running tweens keep writing to indices that still exist.
    /// </summary>
    public void Refresh()
    {
        TextInfo info = _block.ForceLayout();
        _states = new CharacterTransform[info.CharacterCount];
        for (int i = 0; i < _states.Length; i++) _states[i] = CharacterTransform.Identity;
    }

    /// <summary>Stops feeding the block; the text is drawn at rest again.</summary>
    public void Detach() => _block.RemoveModifier(this);

    public bool IsVisible(int index)
    {
        TextInfo info = _block.TextInfo;
        return index >= 0 && index < info.CharacterCount && info.Characters[index].IsVisible;
    }

    /// <summary>Indices of the drawn characters, in order (the n-th visible character is element n).</summary>
    public List<int> VisibleCharacterIndices()
    {
        TextInfo info = _block.TextInfo;
        var list = new List<int>(info.CharacterCount);
        for (int i = 0; i < Math.Min(info.CharacterCount, _states.Length); i++)
            if (info.Characters[i].IsVisible) list.Add(i);
        return list;
    }

    public Vector3 GetOffset(int index) => State(index).Offset;
    public Vector3 GetRotation(int index) => State(index).Rotation;
    public Vector3 GetScale(int index) => State(index).Scale;

    public void SetOffset(int index, Vector3 offset)
    {
        if (InRange(index)) _states[index].Offset = offset;
    }

    public void SetRotation(int index, Vector3 eulerDegrees)
    {
        if (InRange(index)) _states[index].Rotation = eulerDegrees;
    }

    public void SetScale(int index, Vector3 scale)
    {
        if (InRange(index)) _states[index].Scale = scale;
    }

    /// <summary>Every character back to offset 0, rotation 0, scale 1 at once.</summary>
    public void ResetAll()
    {
        for (int i = 0; i < _states.Length; i++) _states[i] = CharacterTransform.Identity;
    }

    public Tweener<Vector3> OffsetTo(int index, Vector3 offset, float duration)
        => Own(_manager.To(() => GetOffset(index), v => SetOffset(index, v), offset, duration));

    public Tweener<Vector3> RotateTo(int index, Vector3 eulerDegrees, float duration)
        => Own(_manager.To(() => GetRotation(index), v => SetRotation(index, v), eulerDegrees, duration));

    public Tweener<Vector3> ScaleTo(int index, Vector3 scale, float duration)
        => Own(_manager.To(() => GetScale(index), v => SetScale(index, v), scale, duration));

    public Tweener<Vector3> ScaleTo(int index, float scale, float duration) => ScaleTo(index, new Vector3(scale), duration);

    public VibrationTween PunchOffset(int index, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Own(_manager.Punch(() => GetOffset(index), v => SetOffset(index, v), punch, duration, vibrato, elasticity));

    public VibrationTween PunchRotation(int index, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
        => Own(_manager.Punch(() => GetRotation(index), v => SetRotation(index, v), punchDegrees, duration, vibrato, elasticity));

    public VibrationTween PunchScale(int index, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Own(_manager.Punch(() => GetScale(index), v => SetScale(index, v), punch, duration, vibrato, elasticity));

    public VibrationTween ShakeOffset(int index, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, int? seed = null)
        => Own(_manager.Shake(() => GetOffset(index), v => SetOffset(index, v), strength, duration, vibrato, randomness, fadeOut, seed: seed));

    public VibrationTween ShakeRotation(int index, float duration, Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, int? seed = null)
        => Own(_manager.Shake(() => GetRotation(index), v => SetRotation(index, v), strengthDegrees, duration, vibrato, randomness, fadeOut, seed: seed));

    public VibrationTween ShakeScale(int index, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, int? seed = null)
        => Own(_manager.Shake(() => GetScale(index), v => SetScale(index, v), strength, duration, vibrato, randomness, fadeOut, seed: seed));

    /// <summary>Kills every tween of this animator (completing them first when asked).</summary>
    public int KillTweens(bool complete = false) => _manager.KillByTarget(this, complete);

    void IVertexModifier.ModifyVertices(TextInfo textInfo)
    {
        int count = Math.Min(textInfo.CharacterCount, _states.Length);
        Vector3[] vertices = textInfo.Vertices;
        for (int i = 0; i < count; i++)
        {
            ref readonly CharacterInfo c = ref textInfo.Characters[i];
            if (!c.IsVisible) continue;
            CharacterTransform s = _states[i];
            if (s.IsIdentity) continue;
            int v = c.VertexIndex;
            Vector3 center = (vertices[v] + vertices[v + 1] + vertices[v + 2] + vertices[v + 3]) * 0.25f;
            Quaternion rotation = s.Rotation == Vector3.Zero ? Quaternion.Identity : EulerAngles.ToQuaternion(s.Rotation);
            for (int k = 0; k < 4; k++)
            {
                Vector3 local = (vertices[v + k] - center) * s.Scale;
                if (!rotation.IsIdentity) local = Vector3.Transform(local, rotation);
                vertices[v + k] = center + s.Offset + local;
            }
        }
    }

    private T Own<T>(T tween) where T : Tween
    {
        tween.SetTarget(this);
        if (Link.CanBeCanceled) tween.SetLink(Link);
        return tween;
    }

    private bool InRange(int index) => index >= 0 && index < _states.Length;

    private CharacterTransform State(int index) => InRange(index) ? _states[index] : CharacterTransform.Identity;

    private struct CharacterTransform
    {
        public Vector3 Offset;
        public Vector3 Rotation;
        public Vector3 Scale;

        public static CharacterTransform Identity => new() { Scale = Vector3.One };

        public readonly bool IsIdentity => Offset == Vector3.Zero && Rotation == Vector3.Zero && Scale == Vector3.One;
    }
}
