/*
 * Drives the light intensity, frame colour and spark colour of one desk from the open state of its
 * sliding panel. Awake subscribes to the panel and takes the renderer's material, and Start
 * applies the unlit values. From then on each state change starts a routine for the intensity and
 * a tween for the frame colour, both lasting the desk animation time, while the sparks change
 * colour at once. The target values come from the current CardsTextureStorage.
 */
using System.Collections;
using Client.CardTable.Data;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Particles;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.GamePanels.Desks;

/// <summary>Gives one desk mesh its lit or unlit look, following its sliding panel's open state.</summary>
public sealed class DeskVisuals : Component
{
    /// <summary>
    /// The intensity routine started last, kept so that the next state change can stop it.
    /// </summary>
    private Routine? _intensity;

    public MeshRenderer? _meshRenderer;
    public int _materialIndex;
    public SlidingPanel? _slidingPanel;
    public ParticleSystem? _particleSystem;
    public Material? _material;

    protected override void Awake()
    {
        // The local keeps subscribing and unsubscribing on the same panel, even if the field is
        // reassigned in between.
        var panel = _slidingPanel;
        if (panel != null) Subscribe<Action<bool>>(OnAnimationFinished, h => panel.OnChangeState += h, h => panel.OnChangeState -= h);
        // One material per renderer here: the index names which of the model's materials the scene meant.
        _material ??= _meshRenderer?.MaterialInstance;
    }

    protected override void Start()
    {
        // In DeskLightIntensity X is the value for a closed desk and Y the one for an open desk.
        var look = CardsTextureStorage.Current;
        if (_material != null)
        {
            _material.SetFloat(CardsTextureStorage.LightIntensityStr, look.DeskLightIntensity.X);
            _material.SetColor(CardsTextureStorage.LightColorStr, look.DeskLightColor);
            _material.SetColor(CardsTextureStorage.ColorFrameStr, look.DeskInactiveColorFrame);
        }
        if (_particleSystem != null) _particleSystem.StartColor = look.DeskParticleInactiveColor;
    }

    public void OnAnimationFinished(bool isStartAnimation)
    {
        var look = CardsTextureStorage.Current;
        // The earlier routine is stopped first; if a desk closes while still lighting up, two
        // routines would otherwise write the same float in every frame.
        StopRoutine(_intensity);
        _intensity = StartRoutine(VisualsAnimation(isStartAnimation ? look.DeskLightIntensity.Y : look.DeskLightIntensity.X));
        if (_material != null)
        {
            // Ends a colour tween still running from the previous change, which would compete with
            // the new one for the frame colour.
            _material.KillTweens();
            _material.ColorTo(CardsTextureStorage.ColorFrameStr, isStartAnimation ? look.DeskColorFrame : look.DeskInactiveColorFrame, look.DeskAnimationDuration);
        }
        if (_particleSystem != null) _particleSystem.StartColor = isStartAnimation ? look.DeskParticleColor : look.DeskParticleInactiveColor;
    }

    /// <summary>Sets the open or closed look at once.</summary>
    public void OnChangeState(bool isOpen)
    {
        var look = CardsTextureStorage.Current;
        if (_material != null)
        {
            _material.SetColor(CardsTextureStorage.LightColorStr, isOpen ? look.DeskLightColor : look.DeskInactiveLightColor);
            _material.SetColor(CardsTextureStorage.ColorFrameStr, isOpen ? look.DeskColorFrame : look.DeskInactiveColorFrame);
        }
        if (_particleSystem != null) _particleSystem.StartColor = isOpen ? look.DeskParticleColor : look.DeskParticleInactiveColor;
    }

    /// <summary>Moves the light intensity to <paramref name="needLightIntensity"/> over the desk animation time, landing on it exactly.</summary>
    public IEnumerator VisualsAnimation(float needLightIntensity)
    {
        var material = _material;
        if (material == null) yield break;
        var duration = CardsTextureStorage.Current.DeskAnimationDuration;
        // Starting from the material's present value lets an interrupted change continue from
        // where it stood without a jump.
        var remembered = material.GetFloat(CardsTextureStorage.LightIntensityStr);
        var elapsed = 0f;
        // A duration of zero skips the loop, and the target is set at once below.
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // The clamp keeps a long last frame from overshooting. Going from 0.2 to 1 over 0.5
            // seconds, 0.25 elapsed gives t = 0.5 and an intensity of 0.6, while 0.6 elapsed gives
            // t = 1.
            var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            material.SetFloat(CardsTextureStorage.LightIntensityStr, remembered + (needLightIntensity - remembered) * t);
            yield return null;
        }
        // Sets the target itself, free of the rounding the interpolation can leave.
        material.SetFloat(CardsTextureStorage.LightIntensityStr, needLightIntensity);
    }
}
