using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modifiers;
using Client.ProceduralMusic.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tweens;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Effects;

/// <summary>
/// Sweeps a low-pass on group A against a high-pass on group B along a curve over the section (A opens as B closes
/// with the curve rising), resonance peaking mid-sweep; at each section end the roles swap and one group may take a
/// new preset. Main thread; the filters read their cut-off and resonance at every audio block.
/// </summary>
public sealed class CrossFader : Component
{
    public AudioLowPassFilter? aFilter;
    public float aResPeak = 2f;
    public ModuleModifier? aModifier;
    public AudioHighPassFilter? bFilter;
    public float bResPeak = 1.25f;
    public ModuleModifier? bModifier;
    public float crossFadePow = 3f;
    public int crossFaderModifierInfluence = 50;
    public CrossfaderCurve? defaultCurve;
    public float diffCurveChance = 20f;
    public List<CrossfaderCurve> curves = [];
    public bool manualControl;
    public bool invert;
    public MasterClock? masterClock;
    public float pointInCurve;
    public float highestRecievedPoint;
    public CrossfaderCurve? currentCurve;
    public float value;

    private MusicRandom Random => masterClock?.Random ?? _fallback;

    private readonly MusicRandom _fallback = new(1);

    protected override void Awake() => masterClock ??= MusicScene.Find<MasterClock>(this);

    /// <summary>Editor validation: a flat default curve when none is set.</summary>
    public void Validate()
    {
        defaultCurve ??= new CrossfaderCurve { speed = 1f };
        if (defaultCurve.curve is not { Keys.Count: > 0 }) defaultCurve.curve = new AnimationCurve(new Keyframe(0f, 0f));
    }

    protected override void Start()
    {
        Validate();
        if (aFilter == null && aModifier?.Target is { IsAlive: true } a) aFilter = a.SceneObject.GetComponent<AudioLowPassFilter>() ?? a.SceneObject.AddComponent<AudioLowPassFilter>();
        if (bFilter == null && bModifier?.Target is { IsAlive: true } b) bFilter = b.SceneObject.GetComponent<AudioHighPassFilter>() ?? b.SceneObject.AddComponent<AudioHighPassFilter>();
        SetCurve(-1);
    }

    protected override void Update()
    {
        if (!manualControl && masterClock != null)
        {
            pointInCurve = masterClock.normalisedPointInSection;
            if (pointInCurve < highestRecievedPoint)
            {
                InvertFader();
                SetCurve(-1);
            }
        }
        highestRecievedPoint = pointInCurve;
        var curve = currentCurve ?? defaultCurve;
        float t = Clamp01(Frac(pointInCurve * (curve?.speed ?? 1f)));
        value = curve?.curve?.Evaluate(t) ?? 0f;
        var (cutoff, aRes, bRes) = Filters(invert ? value : 1f - value, crossFadePow, aResPeak, bResPeak);
        if (aFilter != null)
        {
            aFilter.cutoffFrequency = cutoff;
            aFilter.resonanceQ = aRes;
        }
        if (bFilter != null)
        {
            bFilter.cutoffFrequency = cutoff;
            bFilter.resonanceQ = bRes;
        }
    }

    /// <summary>Both filters' cut-off (Hz) and the two resonances for a fader position <paramref name="x"/>.</summary>
    public static (float Cutoff, float ARes, float BRes) Filters(float x, float pow, float aPeak, float bPeak)
    {
        float a = MathF.Pow(Math.Max(x, 0f), pow);
        float cutoff = 10f + 21990f * Clamp01(a);
        float q = Clamp01(4f * a * (1f - a));
        return (cutoff, aPeak + (1f - aPeak) * q, (bPeak - 1f) * q + 1f);
    }

    /// <summary>Swaps the groups' roles after a curve that asks for it, maybe giving the fading-in group a new preset.</summary>
    public void InvertFader()
    {
        if (aModifier == null || bModifier == null || currentCurve is not { invertOnComplete: true }) return;
        if (SoundModuleD100(crossFaderModifierInfluence)) (invert ? aModifier : bModifier).ApplyModifier(false);
        invert = !invert;
    }

    private bool SoundModuleD100(float f) => Modules.SoundModule.D100(Random, f);

    /// <summary>−1: the default curve, or with the chance a random one of <see cref="curves"/> (only from a non-empty list); otherwise that entry.</summary>
    public void SetCurve(int curveIndex)
    {
        if (curveIndex >= 0)
        {
            if (curveIndex < curves.Count) currentCurve = curves[curveIndex];
            else Log.Warning($"[CrossFader] {Name}: no curve {curveIndex} among {curves.Count}");
            return;
        }
        currentCurve = defaultCurve;
        if (curves.Count > 0 && SoundModuleD100(diffCurveChance)) currentCurve = curves[Random.Range(0, curves.Count)];
    }
}
