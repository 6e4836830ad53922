using System.Collections;
using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Receipt;
using Client.Sound.Synthesis;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Time = Runtime.Timing.Time;

namespace Client.Sound.Blocks;

/// <summary>
/// The own block's slide sounds, on a source of its own: the slide-in when its animated mesh first moves after the
/// block was set up as the player's (or, without a mesh, when the start animation ends), the slide-out a moment after
/// the claim. Other players' blocks stay silent. Main thread only; delays are routines of game time.
/// </summary>
public sealed class BlockAnimationSFX : Component
{
    public AudioClip? slideInSound, slideOutSound;
    public AudioMixerGroup? mixerGroup;
    public float volume = 1f;
    public float pitchVariation = 0.1f;
    public float velocityThreshold = 0.01f;
    public int slideInDelayMs;
    public int slideOutDelayMs = 250;
    public bool enableDebugLogs;

    public AudioSource? audioSource;
    public PlayingBlock? playingBlock;
    public FinalTextUI? finalTextUI;
    public AnimationOfBlock? _animation;
    public Transform? meshTransform;

    private bool monitoringVelocity, initialSoundPlayed, initialMotionDetected;
    private Vector3 lastPosition;
    private readonly Random _random = new();

    /// <summary>The clip, pitch and volume of each sound started — what a listener can check without a sound card.</summary>
    internal event Action<AudioClip, float, float>? Played;

    internal bool MonitoringVelocity => monitoringVelocity;

    protected override void Awake()
    {
        slideInSound ??= SoundBank.Load(SoundCatalog.EffectFolder + "blockSlideIn");
        slideOutSound ??= SoundBank.Load(SoundCatalog.EffectFolder + "blockSlideOut");
        mixerGroup ??= AudioSettings.Mixer?.Sfx;
        if (mixerGroup != null) audioSource = Own(mixerGroup.Mixer.CreateSource(mixerGroup));
        playingBlock ??= GetComponent<PlayingBlock>();
        if (playingBlock == null)
        {
            Log.Error("BlockAnimationSFX: Could not find PlayingBlock component!");
            Enabled = false;
            return;
        }
        _animation ??= GetComponent<AnimationOfBlock>();
        if (_animation == null) Log.Warning("BlockAnimationSFX: Could not find FinalAnimationOfBlock component!");
        else
        {
            meshTransform ??= _animation.SceneObject.Children.FirstOrDefault(c => c.Name == "_meshTransform")?.Transform;
            if (meshTransform == null) Log.Warning("BlockAnimationSFX: Could not find the animated mesh transform!");
        }
        finalTextUI ??= GetComponentInChildren<FinalTextUI>(includeInactive: true);
        if (finalTextUI == null) Log.Warning("BlockAnimationSFX: Could not find FinalTextUI component!");
        else
        {
            var receipt = finalTextUI;
            Subscribe<Action>(OnClaimClickButton, h => receipt.OnClaimClickButton += h, h => receipt.OnClaimClickButton -= h);
        }
    }

    // The block's view is known only once the stack has bound the block, which is before its first frame.
    protected override void Start()
    {
        var block = playingBlock!;
        Subscribe<Action<bool>>(OnInitBlock, h => block.OnInitBlock += h, h => block.OnInitBlock -= h);
        if (block.SessionContext is not { } context) return;
        Subscribe<Action<bool>>(OnBlockAnimationFinished, h => context.ScrollEvents.OnBlockAnimationFinished += h,
            h => context.ScrollEvents.OnBlockAnimationFinished -= h);
    }

    protected override void Update()
    {
        if (!monitoringVelocity || meshTransform == null || initialMotionDetected) return;
        var position = meshTransform.Position;
        float dt = Time.DeltaTime;
        float speed = dt > 0f ? Vector3.Distance(lastPosition, position) / dt : 0f;
        lastPosition = position;
        if (speed <= velocityThreshold) return;
        if (enableDebugLogs) Log.Info($"Movement detected! Velocity: {speed}");
        initialMotionDetected = true;
        PlayAfter(slideInSound, slideInDelayMs, waitEvenForZero: false);
        monitoringVelocity = false;
        initialSoundPlayed = true;
    }

    /// <summary>Plays the slide-in at once (the editor's "Test Slide In Sound").</summary>
    public void TestSlideInSound() => Play(slideInSound);

    /// <summary>Plays the slide-out at once (the editor's "Test Slide Out Sound").</summary>
    public void TestSlideOutSound() => Play(slideOutSound);

    internal void OnInitBlock(bool isPlayer)
    {
        if (!isPlayer) return;
        initialSoundPlayed = false;
        initialMotionDetected = false;
        if (meshTransform == null) return;
        lastPosition = meshTransform.Position;
        monitoringVelocity = true;
        if (enableDebugLogs) Log.Info("Starting to monitor mesh velocity");
    }

    internal void OnBlockAnimationFinished(bool startAnimation)
    {
        if (playingBlock is not { IsPlayerBlock: true }) return;
        if (!startAnimation)
        {
            initialMotionDetected = false;
            monitoringVelocity = false;
            initialSoundPlayed = false;
            return;
        }
        if (monitoringVelocity || initialSoundPlayed) return;
        if (slideInDelayMs <= 0 && enableDebugLogs) Log.Info("Playing slide in sound (fallback method)");
        PlayAfter(slideInSound, slideInDelayMs, waitEvenForZero: false);
        initialSoundPlayed = true;
    }

    internal void OnClaimClickButton()
    {
        if (playingBlock is not { IsPlayerBlock: true }) return;
        PlayAfter(slideOutSound, slideOutDelayMs, waitEvenForZero: true);
    }

    private void PlayAfter(AudioClip? clip, int delayMs, bool waitEvenForZero)
    {
        if (delayMs <= 0 && !waitEvenForZero) Play(clip);
        // A pooled block the stack has put away meanwhile slides nowhere: its sound is not wanted.
        else if (SceneObject.ActiveInHierarchy) StartRoutine(Delayed(clip, delayMs));
    }

    private IEnumerator Delayed(AudioClip? clip, int delayMs)
    {
        yield return Wait.Seconds(delayMs / 1000f);
        if (enableDebugLogs) Log.Info($"Playing sound after {delayMs}ms delay");
        Play(clip);
    }

    private void Play(AudioClip? clip)
    {
        if (clip == null)
        {
            if (enableDebugLogs) Log.Warning("Attempted to play null audio clip");
            return;
        }
        float pitch = 1f + ((float)_random.NextDouble() * 2f - 1f) * pitchVariation;
        Played?.Invoke(clip, pitch, volume);
        if (audioSource == null) return;
        audioSource.Pitch = pitch;
        audioSource.Volume = volume;
        audioSource.PlayOneShot(clip);
    }
}
