/*
 * Plays a repeating struggle on a card mesh until told to stop. StartBreakFree runs BurstLoop as a
 * routine, which waits, has BuildBurst assemble a sequence from four Step calls, and waits for
 * that sequence to end before pausing again. The mesh takes the scale and tilt while the shake
 * parent takes the rotation shake, and StopBreakFree needs the rest z stored by Awake.
 */
using System.Collections;
using System.Numerics;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tweens;

namespace Client.CardTable.Motion;

/// <summary>
/// Makes a chained card fight its chains: after a random pause, a burst of lunges (tilt +, back, tilt −, back)
/// with scale-ups and a rotation shake over the whole burst, again and again until <see cref="StopBreakFree"/>.
/// </summary>
public sealed class BreakFreeFX : Component
{
    public Transform? meshTransform;
    public Transform? shakeParent;
    public float selectionOffsetForward = 0.32f;
    /// <summary>
    /// The first lunge uses this time; the later turns use defaultDuration.
    /// </summary>
    public float lungeDuration = 0.16f;
    public float defaultDuration = 0.2f;
    public float returnDuration = 0.2f;
    public float tiltAngle = 12f;
    public Vector2 waitBetweenBursts = new(1.4f, 3.2f);
    public bool scaleAnimations = true;
    public Vector3 _initialScale = Vector3.One;
    public Vector3 scaleOnHover = new(1.15f);
    public float scaleUp = 0.14f;
    public Ease scaleEase = Ease.OutBack;
    public Ease lungeEase = Ease.OutCubic;
    public Ease defaultEase = Ease.InCubic;
    public Ease returnEase = Ease.InCubic;
    public bool useLegacyShake = true;
    public float shakeRotStrength = 12f;
    public int shakeVibrato = 20;
    public float shakeRandomness = 90f;
    public bool shakeFadeOut = true;

    private Routine? _loop;
    private float _initialZ;

    public bool IsRunning => _loop != null;

    private Transform Mesh => meshTransform ?? Transform;
    private Transform Shake => shakeParent ?? Transform;

    protected override void Awake() => _initialZ = Mesh.LocalPosition.Z;

    public void StartBreakFree()
    {
        // A second start while running is ignored, so two loops cannot drive the same transforms.
        if (_loop == null) _loop = StartRoutine(BurstLoop());
    }

    public void StopBreakFree()
    {
        // The routine stops first so that it cannot build another burst. Killed tweens stay
        // wherever they were, hence the explicit resets of z, scale and shake rotation below.
        if (_loop != null) StopRoutine(_loop);
        _loop = null;
        Mesh.KillTweens();
        Shake.KillTweens();
        Mesh.LocalPosition = Mesh.LocalPosition with { Z = _initialZ };
        Mesh.LocalScale = _initialScale;
        Shake.LocalRotation = Quaternion.Identity;
    }

    private IEnumerator BurstLoop()
    {
        var random = TweenManager.Default.Random;
        while (true)
        {
            // The pause is uniform between X and Y: with the defaults a draw of 0.5 gives 1.4 +
            // 0.5 × 1.8 = 2.3 s.
            yield return Wait.Seconds(waitBetweenBursts.X + (float)random.NextDouble() * (waitBetweenBursts.Y - waitBetweenBursts.X));
            var sequence = BuildBurst();
            // A killed sequence may never report completion, so going inactive also ends the wait.
            yield return Wait.Until(() => !sequence.IsActive || sequence.IsComplete);
        }
    }

    /// <summary>One burst; its length with the defaults is 0.76 s.</summary>
    internal Sequence BuildBurst()
    {
        var mesh = Mesh;
        var shake = Shake;
        // Leftover tweens jump to their end first, so the burst starts from a settled pose.
        mesh.CompleteTweens();
        shake.CompleteTweens();
        SoundsEvents.RaiseCombatAnimChainBreak();
        var sequence = TweenManager.Default.Sequence().SetTarget(mesh);
        // The scale-up is capped at the turn's time: min(0.14, 0.16) = 0.14 s, so this step lasts
        // 0.16 s. The next three last 0.2 s, which makes up the total.
        Step(sequence, scaleOnHover, MathF.Min(scaleUp, lungeDuration), scaleEase, tiltAngle, lungeDuration, lungeEase);
        Step(sequence, _initialScale, defaultDuration, defaultEase, 0f, defaultDuration, defaultEase);
        Step(sequence, scaleOnHover, MathF.Min(scaleUp, defaultDuration), defaultEase, -tiltAngle, defaultDuration, defaultEase);
        Step(sequence, _initialScale, returnDuration, returnEase, 0f, defaultDuration, defaultEase);
        if (useLegacyShake && sequence.Duration > 0f)
            sequence.Insert(0f, shake.ShakeRotation(sequence.Duration, new Vector3(shakeRotStrength), shakeVibrato, shakeRandomness, shakeFadeOut, ShakeRandomnessMode.Harmonic));
        // Puts the shake parent upright again, whatever angle the shake ended on.
        sequence.OnComplete(() => shake.LocalRotation = Quaternion.Identity);
        return sequence;
    }

    private void Step(Sequence sequence, Vector3 scale, float scaleTime, Ease scaleStepEase, float angle, float turnTime, Ease turnEase)
    {
        var mesh = Mesh;
        var turn = mesh.LocalRotateTo(new Vector3(0f, 0f, angle), turnTime).SetEase(turnEase);
        if (scaleAnimations)
        {
            // Append moves the sequence on and Join starts the turn together with the scale, so a
            // step lasts as long as the longer of the two.
            sequence.Append(mesh.ScaleTo(scale, scaleTime).SetEase(scaleStepEase));
            sequence.Join(turn);
        }
        else
        {
            sequence.Insert(0f, turn);
        }
    }
}
