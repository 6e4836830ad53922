/*
 * Gives a card its idle sway, pointer reactions, flips and effect shakes. Initialize supplies the
 * interactable and the tween ids, and Start then subscribes the handlers to that interactable's
 * events. Update writes tilt and drift directly on every frame with time passing while _isIdle
 * holds, whereas the handlers and effect methods mostly start tweens. A new scale, punch or shake
 * usually completes the earlier tween with the same id first, so that it starts from a finished
 * pose. Flip suspends the idle motion because both move the same parent.
 */
using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.CardTable.Motion;

/// <summary>
/// Moves a card object through three nested parents of its mesh: the move parent drifts and flips, the tilt parent
/// sways and tilts towards the pointer, the shake parent takes punches and shakes; the mesh itself scales and
/// follows the pointer while dragged. Motion tweens carry ids fixed per kind of card (offset + 1 position, + 2
/// rotation, + 3 scale), so completing an id completes it on every card of that kind. Local z grows towards the
/// camera here, so "towards the viewer" offsets are positive.
/// </summary>
public sealed class CardAnimationVisuals : Component
{
    public Transform? meshTransform;
    public Transform? shakeParent;
    public Transform? tiltParent;
    public Transform? moveParent;

    public bool scaleAnimations = true;
    public float scaleOnHover = 1.15f;
    public float scaleOnSelect = 1.25f;
    public float scaleTransition = 0.15f;
    public Ease scaleEase = Ease.OutBack;

    public float selectPunchAmount = 0.1f;
    public float selectionOffsetForward = 0.1f;
    public float selectionOffsetUp = 0.2f;

    public float hoverPunchAngle = 5f;
    public float hoverTransition = 0.15f;

    /// <summary>
    /// Weighs the cursor's offset against the card's forward direction in OnDrag; 0 would leave the
    /// card facing straight ahead.
    /// </summary>
    public float dragTiltMultiplier = 1f;
    public float dragRotationMultiplier = 0.5f;
    /// <summary>
    /// Works as a rate, not a length: OnDrag multiplies it by the frame time, so a larger value
    /// follows the cursor faster. At 60 frames a second, 10 closes a sixth of the gap per frame.
    /// </summary>
    public float dragRotationDuration = 10f;

    public Vector3 idleTiltAmount = new(10f, 10f, 10f);
    public Vector3 hoverTiltAmount = new(10f, 10f, 10f);
    /// <summary>
    /// Share of the remaining gap closed per second, before clamping. The 0 on z means idle sway
    /// leaves the z tilt where hovering put it.
    /// </summary>
    public Vector3 idleTiltSpeed = new(20f, 20f, 0f);
    public Vector3 hoverTiltSpeed = new(20f, 20f, 20f);
    /// <summary>
    /// Upper bound of the random phase added to the time inside the sine and cosine, so that cards
    /// do not sway in step.
    /// </summary>
    public float tiltRandomness = 5f;

    public Vector3 offsetAmount = new(0.05f, 0.05f, 0f);
    public Vector3 moveloopSpeed = new(20f, 20f, 20f);
    public float loopRandomness = 10f;

    public float flipDuration = 0.65f;
    /// <summary>
    /// Peak of the flip's hop in the move parent's local space: up and towards the viewer.
    /// </summary>
    public Vector3 offsetForFlip = new(0f, 0.5f, 0.15f);

    public Vector3 _disolveShakeStrength = new(0f, 0f, 40f);
    public int _disolveShakeFrequency = 10;
    public Vector3 _appearanceShakeStrength = new(0f, 0f, 40f);
    public int _appearanceShakeFrequency = 10;
    public Vector3 _chainedShakeStrength = new(0f, 0f, 45f);
    public int _chainedShakeFrequency = 10;
    public float _chainedShakeScale = 1.075f;
    public BreakFreeFX? _breakFree;

    public float swingShakeTime = 0.15f;
    public float swingShakeStrength = 2f;
    public int swingShakeVibrato = 12;

    private Interactable3D? _interactable;
    /// <summary>
    /// Rest rotation of the shake parent, read in Start and put back when SwingAnimation ends.
    /// </summary>
    private Quaternion _startRot = Quaternion.Identity;
    private int _selfIDoffset;
    /// <summary>
    /// These defaults equal an offset of 0 and hold until Initialize replaces them.
    /// </summary>
    private int _positionId = 1;
    private int _rotationId = 2;
    private int _scaleId = 3;
    /// <summary>
    /// Changes when a flip starts, not when it ends, so it names the side the card is turning to.
    /// </summary>
    private bool _isFliped;
    /// <summary>
    /// Gates both the tilt and the drift in Update. Callers may clear it to hold a card still, as
    /// the refill flight does; EndDrag and a completed flip set it again.
    /// </summary>
    private bool _isIdle = true;
    /// <summary>
    /// When set, hovering moves the mesh forward by half of selectionOffsetForward, 0.05 by
    /// default, and leaving puts it back to 0.
    /// </summary>
    private bool _goToTheFirstPlane;
    private Vector2 tiltOffset;
    private Vector2 loopOffset;

    public bool IsFliped => _isFliped;

    public bool IsIdle
    {
        get => _isIdle;
        set => _isIdle = value;
    }

    public float FlipDuration => flipDuration;

    public bool GoToTheFirstPlane
    {
        get => _goToTheFirstPlane;
        set => _goToTheFirstPlane = value;
    }

    /// <summary>The tween ids of this card: position, rotation, scale.</summary>
    public (int Position, int Rotation, int Scale) TweenIds => (_positionId, _rotationId, _scaleId);

    /// <summary>The pointer ray at the camera's distance to the card, on the card's own z.</summary>
    public Vector3 GetCursorPosition
    {
        get
        {
            // Without a pointer the card's own position stands in, which OnDrag sees as no offset
            // at all.
            if (UI3DPointer.Instance is not { } pointer) return Transform.Position;
            var camera = Camera.Main;
            var distance = camera != null ? Vector3.Distance(camera.Transform.Position, Transform.Position) : 0f;
            var point = pointer.GetScreenRay().GetPoint(distance);
            // Taking the card's z keeps the offset from card to cursor in the x-y plane.
            return point with { Z = Transform.Position.Z };
        }
    }

    private static TweenManager Tweens => TweenManager.Default;

    /// <summary>
    /// Has to run before Start for the pointer events to be wired, since Start reads the
    /// interactable once. A later call changes the ids but not the subscriptions. An offset of 100
    /// gives ids 101, 102 and 103.
    /// </summary>
    public void Initialize(Interactable3D interactable, int IDOffset)
    {
        _interactable = interactable;
        _selfIDoffset = IDOffset;
        // A card set up again must not carry on the chain struggle of its earlier use.
        _breakFree?.StopBreakFree();
        _positionId = IDOffset + 1;
        _rotationId = IDOffset + 2;
        _scaleId = IDOffset + 3;
    }

    protected override void Start()
    {
        if (_interactable is { } i)
        {
            Subscribe<Action<Interactable3D>>(_ => PointerEnter(), h => i.PointerEnterEvent += h, h => i.PointerEnterEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => PointerExit(), h => i.PointerExitEvent += h, h => i.PointerExitEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => BeginDrag(), h => i.BeginDragEvent += h, h => i.BeginDragEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => EndDrag(), h => i.EndDragEvent += h, h => i.EndDragEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => PointerDown(), h => i.PointerDownEvent += h, h => i.PointerDownEvent -= h);
            Subscribe<Action<Interactable3D, bool>>((_, longPress) => PointerUp(longPress), h => i.PointerUpEvent += h, h => i.PointerUpEvent -= h);
            Subscribe<Action<Interactable3D, bool>>((_, state) => Select(state), h => i.SelectEvent += h, h => i.SelectEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => OnDrag(), h => i.DragEvent += h, h => i.DragEvent -= h);
        }
        var random = Tweens.Random;
        tiltOffset = new Vector2((float)random.NextDouble() * tiltRandomness, (float)random.NextDouble() * tiltRandomness);
        loopOffset = new Vector2((float)random.NextDouble() * loopRandomness, (float)random.NextDouble() * loopRandomness);
        if (shakeParent != null) _startRot = shakeParent.LocalRotation;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // No time, no motion (writing the angles back would only add rounding).
        if (dt <= 0f) return;
        var time = Time.TimeSinceStart;
        // A card without a drag component does not count as hovered, and one being dragged falls
        // back to the idle sway.
        var hovered = _interactable is { Draggable: not null, PointerIn: true } i && !i.Draggable.IsDragged;
        if (hovered && _isIdle) HoverTilt(dt);
        else if (_isIdle) TiltStep(MathF.Sin(time + tiltOffset.X), MathF.Cos(time + tiltOffset.Y), idleTiltAmount, idleTiltSpeed, dt);
        // Skipped while not idle because a flip tweens the same local position and the two would
        // overwrite each other.
        if (_isIdle) Drift(time, dt);
    }

    private void HoverTilt(float dt)
    {
        // The pivot follows the mesh's local height, so a selected card, raised by
        // selectionOffsetUp, tilts about its raised centre.
        var pivot = Transform.Position + new Vector3(0f, meshTransform?.LocalPosition.Y ?? 0f, 0f);
        var toCursor = GetCursorPosition - pivot;
        // A cursor practically on the pivot gives a zero vector, for which SignedAngle returns 0,
        // avoiding a division by zero length.
        var d = toCursor.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(toCursor);
        // Direction of the cursor around the card, measured from its right side. Directly right is
        // 0, so sine 0 and negated cosine −1 give a target of (0, −10, −10) with the default
        // amounts.
        var angle = SignedAngle(Transform.Right, d, Transform.Forward) * MathF.PI / 180f;
        TiltStep(MathF.Sin(angle), -MathF.Cos(angle), hoverTiltAmount, hoverTiltSpeed, dt);
    }

    /// <summary>Moves each tilt angle towards its target along the shorter way by the clamped rate × frame time.</summary>
    private void TiltStep(float s, float c, Vector3 amount, Vector3 rate, float dt)
    {
        // Shared by idle sway and hovering, which differ in how they get s and c and in their
        // amounts and rates. At a rate of 20 and a 1/60 s frame a third of the gap closes; from
        // 0.05 s upwards the target is reached at once.
        if (tiltParent == null) return;
        var current = tiltParent.LocalEulerAngles;
        var target = new Vector3(amount.X * s, amount.Y * c, amount.Z * c);
        tiltParent.LocalEulerAngles = new Vector3(
            Towards(current.X, target.X, rate.X * dt),
            Towards(current.Y, target.Y, rate.Y * dt),
            Towards(current.Z, target.Z, rate.Z * dt));
    }

    /// <summary>
    /// Wrapping the difference avoids a long spin across the 0/360 seam: from 350 to 10 the gap is
    /// +20, not −340, so half the way gives 360.
    /// </summary>
    private static float Towards(float current, float target, float fraction) =>
        current + EulerAngles.WrapDegrees(target - current) * Math.Clamp(fraction, 0f, 1f);

    /// <summary>
    /// Eases x and y towards a point circling within offsetAmount. The z value is written back
    /// unchanged.
    /// </summary>
    private void Drift(float time, float dt)
    {
        if (moveParent == null) return;
        var p = moveParent.LocalPosition;
        var x = p.X + (MathF.Sin(time + loopOffset.X) * offsetAmount.X - p.X) * Math.Clamp(moveloopSpeed.X * dt, 0f, 1f);
        var y = p.Y + (MathF.Cos(time + loopOffset.Y) * offsetAmount.Y - p.Y) * Math.Clamp(moveloopSpeed.Y * dt, 0f, 1f);
        moveParent.LocalPosition = new Vector3(x, y, p.Z);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    internal static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        // A vector with next to no length has no direction; normalizing it would yield NaN, so the
        // angle counts as 0.
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return 0f;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        // The cross product's side of the axis sets the sign: from +x to +y about +z is 90, and
        // about −z it is −90.
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    public void OnDrag()
    {
        if (meshTransform == null) return;
        var p = GetCursorPosition;
        var o = Transform.Position;
        var forward = Transform.Forward;
        var up = Transform.Up;
        // Subtracting the cursor offset leans the card's facing away from the cursor. With the
        // cursor on the card this is half of forward, so the angle below is 0.
        var dir = (forward - dragTiltMultiplier * (p - o)) * 0.5f;
        var a = SignedAngle(forward, dir, up);
        var e = EulerAngles.FromQuaternion(Runtime.Core.Transform.LookRotation(dir, up));
        var target = new Vector3(e.X, e.Y, e.Z + a * dragRotationMultiplier);
        // The world rotation set below replaces what the mesh inherits, including the half turn
        // held by the move parent. A flipped card therefore adds its own: half turns about x and z
        // together equal one about y.
        if (_isFliped) target += new Vector3(180f, 0f, 180f);
        var fraction = Math.Clamp(Time.DeltaTime * dragRotationDuration, 0f, 1f);
        meshTransform.Rotation = Quaternion.Slerp(meshTransform.Rotation, EulerAngles.ToQuaternion(target), fraction);
    }

    private void ScaleMesh(float scale)
    {
        if (meshTransform == null) return;
        // Jumps the running scale tween to its end, so two tweens do not pull the same scale in
        // different directions.
        Tweens.KillById(_scaleId, complete: true);
        meshTransform.ScaleTo(scale, scaleTransition).SetEase(scaleEase).SetId(_scaleId);
    }

    /// <summary>
    /// Undoes the world rotation left by OnDrag by easing the mesh back into line with its parents,
    /// which keeps a flipped card flipped.
    /// </summary>
    private void StraightenMesh() => meshTransform?.LocalRotateTo(Quaternion.Identity, 0.25f);

    private void PunchShakeRotation(float angle)
    {
        if (shakeParent == null) return;
        // A punch swings around the rotation it starts from, so the earlier one must finish first
        // or the card would settle at a crooked angle.
        Tweens.KillById(_rotationId, complete: true);
        shakeParent.PunchRotation(new Vector3(0f, 0f, angle), hoverTransition, 20, 1f).SetId(_rotationId);
    }

    public void BeginDrag()
    {
        if (scaleAnimations) ScaleMesh(scaleOnSelect);
    }

    public void EndDrag()
    {
        _isIdle = true;
        if (scaleAnimations) ScaleMesh(1f);
        StraightenMesh();
    }

    public void PointerEnter()
    {
        if (scaleAnimations) ScaleMesh(scaleOnHover);
        if (_goToTheFirstPlane && meshTransform != null)
            meshTransform.LocalPosition = meshTransform.LocalPosition with { Z = 0.5f * selectionOffsetForward };
        PunchShakeRotation(hoverPunchAngle);
    }

    public void PointerExit()
    {
        // After a drag the scale is left to EndDrag.
        if (_interactable?.WasDragged != true) ScaleMesh(1f);
        if (_goToTheFirstPlane && meshTransform != null)
            meshTransform.LocalPosition = meshTransform.LocalPosition with { Z = 0f };
        StraightenMesh();
    }

    public void PointerDown()
    {
        if (scaleAnimations) ScaleMesh(scaleOnSelect);
    }

    public void PointerUp(bool longPress)
    {
        // Short and long presses end the same way here.
        _ = longPress;
        if (scaleAnimations) ScaleMesh(1f);
    }

    public void Select(bool state)
    {
        if (shakeParent != null)
        {
            Tweens.KillById(_positionId, complete: true);
            // Deselecting punches by 0: no visible jolt, but the earlier punch has still been
            // completed above.
            shakeParent.PunchPosition(shakeParent.Up * (state ? selectPunchAmount : 0f), scaleTransition, 10, 1f, false).SetId(_positionId);
        }
        PunchShakeRotation(hoverPunchAngle / 2f);
        if (_interactable?.PointerIn == true && scaleAnimations) ScaleMesh(scaleOnHover);
        // Set at once rather than tweened, and y alone, so a forward offset from hovering
        // survives. HoverTilt reads this height for its pivot.
        if (meshTransform != null)
            meshTransform.LocalPosition = meshTransform.LocalPosition with { Y = state ? selectionOffsetUp : 0f };
    }

    /// <summary>The score pop: a scale punch of the mesh and a rotation punch of the shake parent.</summary>
    public void TriggerScoreAnimation()
    {
        if (meshTransform != null)
        {
            // Completes by transform instead of by id, so score pops on other cards of the same
            // kind keep playing.
            meshTransform.CompleteTweens();
            meshTransform.PunchScale(new Vector3(scaleOnHover - 1f), scaleTransition, 20, 1f).SetId(_scaleId);
        }
        if (shakeParent != null)
        {
            shakeParent.CompleteTweens();
            shakeParent.PunchRotation(new Vector3(0f, 0f, hoverPunchAngle), hoverTransition, 20, 1f).SetId(_rotationId);
        }
    }

    public void FlipToBack()
    {
        if (!_isFliped) Flip();
    }

    public void FlipToFront()
    {
        if (_isFliped) Flip();
    }

    /// <summary>Turns the card over: the move parent rises and comes back while it turns half a round.</summary>
    public void Flip()
    {
        // Leaving before the flag changes keeps IsFliped true to what is shown when there is
        // nothing to turn.
        if (moveParent == null) return;
        var e = moveParent.LocalEulerAngles;
        // Stops Drift from overwriting the hop. The sequence's completion turns the idle motion
        // back on.
        _isIdle = false;
        var wasFlipped = _isFliped;
        _isFliped = !_isFliped;
        var sequence = Tweens.Sequence().SetTarget(moveParent);
        // Two yoyo loops of half the time make one rise and one return, 0.325 + 0.325 = 0.65 s by
        // default, ending together with the turn.
        sequence.Append(moveParent.LocalMoveTo(offsetForFlip, flipDuration / 2f).SetLoops(2, LoopType.Yoyo));
        // The back rests at 180 degrees and the front at 360, which faces the same way as 0.
        sequence.Join(moveParent.LocalRotateTo(new Vector3(e.X, wasFlipped ? 360f : 180f, e.Z), flipDuration));
        sequence.OnComplete(() => _isIdle = true);
    }

    /// <summary>The refusal wobble: a short rotation shake about z, then back to the rest rotation.</summary>
    public void SwingAnimation()
    {
        if (shakeParent == null) return;
        var parent = shakeParent;
        // The callback restores the rotation stored in Start, so swings that overlap cannot leave
        // the card askew.
        parent.ShakeRotation(swingShakeTime, new Vector3(0f, 0f, swingShakeStrength), swingShakeVibrato, 90f, true, ShakeRandomnessMode.Full)
            .OnComplete(() => parent.LocalRotation = _startRot);
    }

    /// <summary>
    /// Holds its full strength to the end, unlike AppearanceShake, which fades out and also covers
    /// the destruction delay.
    /// </summary>
    public void DisolveShake() =>
        Shake(AnimationTimings.CardDestructionTime, _disolveShakeStrength, _disolveShakeFrequency, 5f, false);

    public void AppearanceShake() =>
        Shake(AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay, _appearanceShakeStrength, _appearanceShakeFrequency, 15f, true);

    public void ChainedShake()
    {
        if (shakeParent == null) return;
        Tweens.KillById(_rotationId, complete: true);
        var time = AnimationTimings.CardChainedTime;
        // The id sits on the sequence, so the next punch or shake completes the rotation and the
        // scale pulse together.
        var sequence = Tweens.Sequence().SetId(_rotationId);
        sequence.Append(shakeParent.ShakeRotation(time, _chainedShakeStrength, _chainedShakeFrequency, 90f, true, ShakeRandomnessMode.Harmonic));
        // Grows for half the time and shrinks back for the other half, so the pulse ends with the
        // shake.
        sequence.Join(shakeParent.ScaleTo(_chainedShakeScale, time / 2f).SetLoops(2, LoopType.Yoyo));
    }

    private void Shake(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        if (shakeParent == null) return;
        // Shakes share the rotation id with the hover and select punches, so starting one finishes
        // the other.
        Tweens.KillById(_rotationId, complete: true);
        shakeParent.ShakeRotation(duration, strength, vibrato, randomness, fadeOut, ShakeRandomnessMode.Harmonic).SetId(_rotationId);
    }

    public void StartBreakFree() => _breakFree?.StartBreakFree();

    protected override void OnDisable()
    {
        // Completing rather than just killing leaves scale, punches and shakes at their end
        // values, so a card enabled again does not reappear in mid-motion.
        Tweens.KillById(_positionId, complete: true);
        Tweens.KillById(_rotationId, complete: true);
        Tweens.KillById(_scaleId, complete: true);
    }
}
