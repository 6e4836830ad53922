/*
 * Keeps a fixed set of score plates, built in Awake, and reuses them instead of creating one per
 * score. ShowScore picks a plate, activates and places it, then hands it to ScoreVisuals.Init,
 * whose timer later comes back through HideScore. A plate's active flag marks it as taken until
 * its closing tween completes.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Scores;

/// <summary>The scene's score plates: the least recently shown free plate (or the oldest one) pops in with a punch at the given spot.</summary>
public sealed class ScorePool : Singleton<ScorePool>
{
    public const int PunchScaleId = 24;
    public const int PunchRotationId = 25;


    public float scaleOnHover = 1.15f;
    public float scaleTransition = 0.15f;
    public float hoverPunchAngle = 5f;
    public float hoverTransition = 0.15f;
    /// <summary>
    /// Seconds until the plate starts to close; the colour fade runs over the same time.
    /// </summary>
    public float _timeOfAppearance = 1.2f;
    public Template? template;
    public int _poolSize = 3;
    public float _transitionTime = 0.15f;
    public Ease _ease = Ease.OutBack;
    /// <summary>
    /// Ordered from least to most recently shown; ShowScore relies on this to choose a plate.
    /// </summary>
    public readonly List<ScoreVisuals> _pool = [];

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (template is null) throw new InvalidOperationException("[ScorePool] No score plate template is set");
        // ShowScore falls back to the first plate when none is free, so an empty pool could not
        // serve it.
        if (_poolSize < 1) throw new InvalidOperationException("[ScorePool] The pool needs at least one plate");
        for (int i = 0; i < _poolSize; i++)
        {
            var plate = SceneObject.Instantiate<ScoreVisuals>(template, SceneObject);
            plate.Transform.LocalScale = Vector3.Zero;
            plate.SceneObject.SetActive(false);
            _pool.Add(plate);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var plate in _pool)
            if (plate.IsAlive) plate.Transform.KillTweens();
        base.OnDestroy();
    }

    public ScoreVisuals ShowScore(Vector3 scoreInfoPosition, ScoreInfo scoreInfo)
    {
        var plate = _pool.FirstOrDefault(p => !p.SceneObject.ActiveSelf);
        if (plate is null)
        {
            // All plates are busy, so the oldest showing is cut short, its tweens stopped before
            // the plate is used again.
            plate = _pool[0];
            plate.Transform.KillTweens();
            plate.SceneObject.SetActive(false);
        }
        // Moving the plate to the end keeps the order: with A, B, C all busy, A is reused and the
        // list becomes B, C, A.
        _pool.Remove(plate);
        _pool.Add(plate);
        plate.SceneObject.SetActive(true);
        plate.Transform.Position = scoreInfoPosition;
        plate.Init(scoreInfo, _timeOfAppearance);
        // Awake and the closing tween both leave the scale at zero, so it is restored before the
        // punch.
        plate.Transform.LocalScale = Vector3.One;
        // The punch takes the amount beyond normal size: 1.15 gives 0.15 on each axis.
        plate.Transform.PunchScale(new Vector3(scaleOnHover - 1f), scaleTransition, 20, 1f).SetId(PunchScaleId);
        plate.Transform.PunchRotation(new Vector3(0, 0, hoverPunchAngle), hoverTransition, 20, 1f).SetId(PunchRotationId);
        return plate;
    }

    public void HideScore(ScoreVisuals? scoreVisuals)
    {
        if (scoreVisuals is null) return;
        // Stops the timer when a plate is hidden early, so it does not ask for a second hide.
        scoreVisuals.CancelPendingHide();
        scoreVisuals.Transform.ScaleTo(0f, _transitionTime).SetEase(_ease).OnComplete(() => scoreVisuals.SceneObject.SetActive(false));
    }
}
