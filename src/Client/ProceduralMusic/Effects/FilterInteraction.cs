using Client.ProceduralMusic.Modules;
using Runtime.Audio;
using Runtime.Core;

namespace Client.ProceduralMusic.Effects;

/// <summary>Moves one exposed mixer parameter between an off and an on value by the share of its modules that play.</summary>
public sealed class FilterInteraction : Component
{
    public AudioMixer? mixer;
    public List<SoundModule?> controllingModules = [];
    public string targetEffect = "";
    public (float X, float Y) controllerOffOnValues;
    public float smoothing = 30f;
    public float currValue;
    public float onLerpVal;

    protected override void Start()
    {
        if (mixer == null) return;
        mixer.SetFloat(targetEffect, controllerOffOnValues.X);
        UpdateLerpVal();
        mixer.SetFloat(targetEffect, Target());
    }

    protected override void Update()
    {
        if (mixer == null || !mixer.GetFloat(targetEffect, out currValue)) return;
        UpdateLerpVal();
        float target = Target();
        if (currValue != target)
            mixer.SetFloat(targetEffect, currValue + (target - currValue) * Math.Clamp(smoothing * Runtime.Timing.Time.UnscaledDeltaTime, 0f, 1f));
    }

    private float Target() => controllerOffOnValues.X + (controllerOffOnValues.Y - controllerOffOnValues.X) * Math.Clamp(onLerpVal, 0f, 1f);

    /// <summary>The share of controlling modules that play; 0 without any.</summary>
    public void UpdateLerpVal()
    {
        int total = controllingModules.Count;
        onLerpVal = total == 0 ? 0f : (float)controllingModules.Count(m => m is { active: true }) / total;
    }
}
